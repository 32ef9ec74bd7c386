/*
 * Plays a made-up one-minute song headless with the bot, at several rates, from practice points
 * and in loops, and checks how long each play lasts, which notes are judged and whether a best
 * score may be kept. Minute builds the song, TapGame installs it in the world, and HeadlessPlay
 * runs it and returns the result. The song is regular enough that each expected number can be
 * worked out by hand from the tap times and the 60 s length.
 */
using Cadvane.App.Headless;
using Cadvane.App.Tests.Headless;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Practice;

public class RateAndPracticeTests
{
    // "Minute": a 60 s song whose audio is a 440 Hz tone, a tap every second from 2 s to 58 s.
    private const int c_Taps = 57;

    /// <summary>
    /// Each row is the rate, the seconds the play should last and the note on its result: 60 / 1.5
    /// = 40 and 60 / 0.5 = 120. Only rate 1 has an empty note, as it is the one that can be ranked.
    /// </summary>
    public static TheoryData<float, double, string> Rates => new()
    {
        { 1.5f, 40, "Rate 1.5x: no best score" },
        { 0.5f, 120, "Rate 0.5x: no best score" },
        { 1.0f, 60, "" },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void At_a_rate_the_minute_song_lasts_its_length_over_the_rate_and_the_bot_is_perfect_throughout(float rate, double seconds, string note)
    {
        // Assigned by the install callback while the play runs, so the song's HighScore can be
        // read after the world has finished with it.
        CadvaneAsset? minute = null;
        double? audioRate = null;
        var play = new HeadlessPlay(w => TapGame.Install(w, (tap, _) => new[] { minute = Minute(tap) }))
        {
            SongName = "Minute",
            Autoplay = true,
            Options = new PlayOptions { Rate = rate },
            OnFinished = w =>
            {
                // Taken in OnFinished, while the world is still at hand to search for the source.
                audioRate = MusicSource(w)?.PlaybackRate;
            },
        };

        var result = play.Run();

        Assert.True(result is not null, play.Error);
        Assert.False(result.Failed);
        Assert.InRange(result.SongSeconds, seconds - 0.05, seconds + 0.05);
        Assert.Equal(c_Taps, result.Count("Perfect"));
        Assert.Equal(note, result.Unranked);

        // The song's audio went through the stretch at the rate (at 1, the plain path).
        Assert.Equal(rate, audioRate!.Value, 6);

        // Only the plain play keeps a best score.
        Assert.Equal(rate == 1, minute!.HighScore?.FullScore > 0);
    }

    /// <summary>
    /// The lead-in is 2 s of song, cut off at the song's beginning. From 30 s the play starts at 28
    /// s and lasts 60 - 28 = 32 s, or 16 s at rate 2, and judges the taps at 30 s to 58 s, which
    /// are 29. From 1 s there is no room for 2 s, so the whole 60 s and all 57 taps are played.
    /// </summary>
    [Theory]
    [InlineData(30.0, 1.0f, 32.0, 29)]
    [InlineData(30.0, 2.0f, 16.0, 29)]
    [InlineData(1.0, 1.0f, 60.0, 57)]
    public void Practice_from_a_point_plays_a_short_lead_in_and_judges_only_the_notes_from_there(double from, float rate, double seconds, int judged)
    {
        CadvaneAsset? minute = null;
        var play = new HeadlessPlay(w => TapGame.Install(w, (tap, _) => new[] { minute = Minute(tap) }))
        {
            SongName = "Minute",
            Autoplay = true,
            Options = new PlayOptions { Rate = rate, PracticeFrom = from },
        };

        var result = play.Run();

        Assert.True(result is not null, play.Error);
        Assert.InRange(result.SongSeconds, seconds - 0.05, seconds + 0.05);
        Assert.Equal(judged, result.Count("Perfect"));
        // The taps at 28 s and 29 s fall in the lead-in and must not count as misses.
        Assert.Equal(0, result.Count("Miss"));
        Assert.Equal("Practice: no best score", result.Unranked);
        Assert.Equal(0, minute!.HighScore?.FullScore ?? 0);
    }

    /// <summary>
    /// The loop end is past the song too, yet the play ends by itself with all 57 taps judged, and
    /// it still counts as practice.
    /// </summary>
    [Fact]
    public void A_practice_point_past_the_song_end_is_one_warning_and_practice_starts_at_the_beginning()
    {
        var problems = new List<string>();
        var play = new HeadlessPlay(w => TapGame.Install(w, (tap, _) => new[] { Minute(tap) }))
        {
            SongName = "Minute",
            Autoplay = true,
            Options = new PlayOptions { PracticeFrom = 999, LoopTo = 1005 },
            OnProblem = line => problems.Add(line.Message),
        };

        var result = play.Run();

        Assert.True(result is not null, play.Error);
        // (The small test game warns of its own missing pop-ups; only the practice point is news here.)
        Assert.Equal("The practice start 999 s is past the end of 'Minute' (60 s); practice starts at the beginning.", Assert.Single(problems, p => p.Contains("practice", StringComparison.Ordinal)));
        Assert.Equal(c_Taps, result.Count("Perfect"));
        Assert.Equal("Practice: no best score", result.Unranked);
    }

    [Theory]
    [InlineData(10.0, 15.5, 3, 22.5, 6)] // three passes of 8 s to 15.5 s, each judged afresh: taps at 10 s to 15 s
    [InlineData(55.0, 99.0, 2, 14.0, 4)] // a loop past the song's end goes round at the end: 53 s to 60 s, taps at 55 s to 58 s
    public void A_practice_loop_goes_back_to_its_start_until_the_player_stops(double from, double to, int passes, double seconds, int perfect)
    {
        var play = new HeadlessPlay(w => TapGame.Install(w, (tap, _) => new[] { Minute(tap) }))
        {
            SongName = "Minute",
            Autoplay = true,
            Options = new PlayOptions { PracticeFrom = from, LoopTo = to },
            LoopPasses = passes,
        };

        var result = play.Run();

        Assert.True(result is not null, play.Error);
        Assert.InRange(result.SongSeconds, seconds - 0.05, seconds + 0.05);
        // The count is that of one pass, not the sum: 6 taps, where three passes added up would
        // give 18.
        Assert.Equal(perfect, result.Count("Perfect"));
        Assert.Equal(0, result.Count("Miss"));
    }

    /// <summary>
    /// Finds the source by the name Minute gives its clip; null when no source plays that clip.
    /// </summary>
    private static AudioSource? MusicSource(World world)
    {
        var sources = new List<AudioSource>();
        world.CollectAll(sources);
        return sources.FirstOrDefault(s => s.Clip?.Name == "Minute Tone");
    }

    private static string? NoBestLine(World world)
    {
        var labels = new List<TextLabel>();
        world.CollectAll(labels);
        return world.FindFirst<EndScorePanel>() is null ? null : labels.FirstOrDefault(l => l.Owner.Name == "No Best Score" && l.Owner.IsActive)?.Text;
    }

    private static CadvaneAsset Minute(Cadvane.Rhythm.Timeline.NoteDefinition tap)
    {
        const int rate = 48000;
        var samples = new float[60 * rate];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        }

        var tone = AudioClip.FromSamples("Minute Tone", samples, 1, rate);
        // The last tap is at 2 + 56 = 58 s, which leaves 2 s of tone after it; the first value of
        // each pair goes round 0 to 3.
        return TapContent.Song("Minute", tap, tone, 60, Enumerable.Range(0, c_Taps).Select(k => (k % 4, 2.0 + k)));
    }
}
