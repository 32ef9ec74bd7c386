/*
 * Plays whole songs headless with each play mod and checks where notes land, how the run ends and
 * whether a best score may be kept. The lane tests go through `Play`, which lets the bot play a
 * small song and records the chart track and played lane of each judged note. The other tests run
 * the demo song directly and read only the result.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Tests.Headless;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Mods;

public class ModPlayTests
{
    [Fact]
    public void Mirror_plays_lane_i_on_lane_K_minus_1_minus_i_and_the_bot_hits_every_note_there()
    {
        var (result, lanes) = Play(new PlayOptions { Mods = PlayMods.Mirror });

        Assert.NotNull(result);
        Assert.Equal(8, result.Count("Perfect"));
        Assert.Equal(8, lanes.Count);
        // Track 0 must land on lane 3, track 1 on lane 2, and so on.
        Assert.All(lanes, l => Assert.Equal(4 - 1 - l.Track, l.Lane));

        // A best score is kept under mirror.
        Assert.Equal(string.Empty, result.Unranked);
    }

    [Fact]
    public void Random_lanes_are_the_same_for_the_same_seed_a_permutation_and_another_seed_can_differ()
    {
        var first = Play(new PlayOptions { Mods = PlayMods.Random, Seed = 7 }).Lanes;
        var again = Play(new PlayOptions { Mods = PlayMods.Random, Seed = 7 }).Lanes;

        Assert.Equal(first, again);
        // The song's taps use all four tracks, so four distinct lanes mean that no two tracks were
        // merged.
        Assert.Equal(4, first.Select(l => l.Lane).Distinct().Count());
        // Two seeds may well give the same shuffle, so more than 10 different ones out of 20 are
        // enough.
        var maps = Enumerable.Range(0, 20).Select(seed => string.Join(",", LaneShuffle.Map(PlayMods.Random, seed, 7))).Distinct().Count();
        Assert.True(maps > 10, $"20 seeds gave only {maps} different shuffles of 7 lanes");
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1, 0 }, LaneShuffle.Map(PlayMods.Mirror, 0, 7));
    }

    [Fact]
    public void No_fail_plays_a_song_of_all_misses_to_its_end_and_keeps_no_best()
    {
        // Neither run has a bot or any input, so the notes are missed. Without the mod the song
        // fails and stops early, which makes its `SongSeconds` the shorter.
        var result = new HeadlessPlay { SongName = DemoSong.Name, Options = new PlayOptions { Mods = PlayMods.NoFail } }.Run();
        var plain = new HeadlessPlay { SongName = DemoSong.Name }.Run();

        Assert.NotNull(result);
        Assert.NotNull(plain);
        Assert.True(plain.Failed);
        Assert.False(result.Failed);
        Assert.Equal(result.Notes, result.Count("Miss"));
        Assert.True(result.SongSeconds > plain.SongSeconds);
        Assert.Equal("No fail: no best score", result.Unranked);
    }

    [Fact]
    public void Autoplay_as_a_mod_plays_the_song_and_keeps_no_best()
    {
        // Here the bot comes from the mod, which bars a best score; the `Autoplay` switch used in
        // `Play` leaves the result ranked.
        var result = new HeadlessPlay { SongName = DemoSong.Name, Options = new PlayOptions { Mods = PlayMods.Autoplay } }.Run();

        Assert.NotNull(result);
        Assert.True(result.FullChain);
        Assert.Equal("Autoplay: no best score", result.Unranked);
    }

    // "Eight Taps" (four lanes, tap k on lane k mod 4) played by the bot; each judged note's chart track and the lane it played on.
    private static (HeadlessResult? Result, List<(int Track, int Lane)> Lanes) Play(PlayOptions options)
    {
        var lanes = new List<(int Track, int Lane)>();
        RhythmDirector? seen = null;
        var play = new HeadlessPlay(TapGame.Install)
        {
            SongName = "Eight Taps",
            Autoplay = true,
            Options = options,
            BeforeUpdate = w =>
            {
                // This runs again and again, and the director may not exist at first. `seen` makes
                // sure of a single subscription; a second would record notes twice and break the
                // count of 8.
                if (seen is null && w.FindFirst<RhythmDirector>() is { RhythmProcessor: { } processor } director)
                {
                    seen = director;
                    processor.OnNoteTriggerEvent += e => lanes.Add((e.Note.RhythmClipData.RhythmClip!.Track!.ID, e.Note.RhythmClipData.TrackID));
                }
            },
        };

        return (play.Run(), lanes);
    }
}
