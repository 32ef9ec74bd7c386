/*
 * SongDefinition objects are turned into playable assets by SongAssets.Build, and the tests check
 * both the asset's contents and how it plays. The first three run a whole game without a window
 * and let the bot play, one from a built asset and two from song files found by the library. The
 * rest build in a bare World with a manual clock and check tracks, start shift, preview and log
 * warnings. Generated audio, silent or rising, stands in for music files.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Library;

public sealed class SongAssetsTests
{
    /// <summary>
    /// Samples per second of the generated audio; the preview test also uses it to turn seconds
    /// into sample positions.
    /// </summary>
    private const int c_Rate = 48000;

    [Fact]
    public void The_bot_plays_a_built_song_of_every_kind_perfectly_in_the_shipped_game_with_a_tap_due_at_a_tenth_of_a_second()
    {
        var song = EveryKind(lanes: 4);
        // The callback fills the world that HeadlessPlay hands it, so the note kit, the asset and
        // the scenes all belong to that same world.
        var play = new HeadlessPlay(world =>
        {
            var asset = SongAssets.Build(song, NoteKit.Create(world), Silence(12));
            GameContent.RegisterScenes(world, GameContent.Create(world, new[] { asset }));
        })
        { SongName = song.Name, Autoplay = true };

        var result = play.Run();

        // A run that fails gives null, so Error is passed as the message to show the reason.
        Assert.True(result is not null, play.Error);
        Assert.Equal("Every Kind [Hard]", result.Song);
        Assert.False(result.Failed);
        Assert.Equal(song.NoteCount, result.Notes);
        // The first result row must count every note, which together with the full chain is what
        // "perfectly" means here.
        Assert.Equal(result.Notes, result.Rows[0].Value);
        Assert.True(result.FullChain);
    }

    [Fact]
    public void A_song_folder_written_by_hand_is_found_by_the_library_and_the_bot_plays_it_perfectly()
    {
        using var tree = new SongTree();
        tree.Wav("night/night.wav", seconds: 8);
        // The first tap starts at -0.1 s, so this song needs the start shift as well. Together the
        // three lanes hold four clips of different kinds.
        tree.Write("night/song.json", """
            {
              "format": 1,
              "title": "Night Drive",
              "chart": "Hard",
              "audio": "night.wav",
              "bpm": 120,
              "lanes": [
                { "clips": [
                  { "start": -0.1, "duration": 0.4, "kind": "tap" },
                  { "start": 3.75, "duration": 1.5, "kind": "hold" }
                ] },
                { "clips": [ { "start": 1.8, "duration": 0.4, "kind": "swipe-right" } ] },
                { "clips": [ { "start": 2.5, "duration": 1.0, "kind": "counter", "count": 2 } ] }
              ]
            }
            """);
        // The environment lookup returns null for every name, so variables on the machine running
        // the test cannot change which songs are found.
        var play = new HeadlessPlay(world => GameInstall.Install(world, new SongLibraryOptions { Folders = new[] { tree.Root }, Environment = _ => null }))
        {
            SongName = "Night Drive [Hard]",
            Autoplay = true,
        };

        var result = play.Run();

        Assert.True(result is not null, play.Error);
        Assert.False(result.Failed);
        Assert.Equal(4, result.Notes);
        Assert.Equal(4, result.Rows[0].Value);
        Assert.True(result.FullChain);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_chart_whose_notes_stand_still_and_go_back_is_played_perfectly_by_the_bot_with_or_without_its_scroll(bool constant)
    {
        using var tree = new SongTree();
        tree.Wav("scroll/scroll.wav", seconds: 6);
        // By beat, the scroll runs normally, stands still from 2, goes backwards from 4 and
        // triples from 6, with notes in each stretch. The second measure's 2 and 3 are the head
        // and end of one hold, so it has four notes like the first, eight in all.
        tree.Write("scroll/scroll.sm", "#TITLE:Scroll;\n#MUSIC:scroll.wav;\n#BPMS:0=120;\n#SCROLLS:0=1,2=0,4=-1,6=3;\n"
            + "#NOTES:dance-single::Hard:1::\n1000\n0100\n0010\n0001\n,\n2000\n3100\n0010\n0001\n;\n");
        var play = new HeadlessPlay(world => GameInstall.Install(world, new SongLibraryOptions { Folders = new[] { tree.Root }, Environment = _ => null }))
        {
            SongName = "Scroll [dance-single Hard]",
            Autoplay = true,
            Options = new PlayOptions { ConstantScroll = constant },
        };

        // Scrolling changes only how notes are shown, so the same perfect result is expected for
        // both values of ConstantScroll.
        var result = play.Run();

        Assert.True(result is not null, play.Error);
        Assert.Equal(8, result.Notes);
        Assert.True(result.FullChain);
        Assert.Equal(8, result.Rows[0].Value);
    }

    [Fact]
    public void A_chart_whose_audio_did_not_load_gets_a_song_without_music_or_preview()
    {
        var song = EveryKind(lanes: 4);

        var asset = SongAssets.Build(song, NoteKit.Create(new World(new WorldOptions { Clock = new ManualClock() })), audio: null);

        Assert.Null(asset.AudioClip);
        // Without audio there is no music track at all, not an empty one.
        Assert.Empty(asset.Tracks.OfType<AudioTrack>());
        Assert.Equal(4, asset.RhythmTrackCount);
        // The length comes from the chart alone, plus the 0.1 s by which its first clip is moved
        // to reach 0.
        Assert.Equal(song.Length + 0.1, asset.Duration, 12);
    }

    [Fact]
    public void A_built_song_carries_the_charts_texts_record_and_one_track_per_lane_shifted_so_that_nothing_starts_before_0()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        var notes = NoteKit.Create(world);
        var song = EveryKind(lanes: 7);
        var audio = Silence(20);

        var asset = SongAssets.Build(song, notes, audio);

        Assert.Equal(0.1, SongAssets.StartShift(song), 12);
        Assert.Equal(("Every Kind [Hard]", "Every Kind [Hard]", "The Band", "All of them.", 3, 150f), (asset.Name, asset.FullName, asset.Authour, asset.Description, asset.Dificulty, asset.Bpm));
        Assert.Same(audio, asset.AudioClip);
        // The asset has its own score object with equal values, so changing one does not change
        // the chart's record.
        Assert.NotSame(song.Best, asset.HighScore);
        Assert.Equal(new[] { 0, 1, 0 }, asset.HighScore!.NoteAccuracyIDHistogram);
        Assert.Equal((250f, 2), (asset.HighScore.FullScore, asset.HighScore.MaxChain));

        var music = Assert.IsType<AudioTrack>(asset.Tracks[0]);
        Assert.Equal("Music", music.Name);
        var audioClip = Assert.Single(music.Clips);
        Assert.Same(audio, Assert.IsType<AudioClipContent>(audioClip.Content).Clip);
        // The music is moved by the same 0.1 s as the notes; shifting only one of them would put
        // the song out of time.
        Assert.Equal((0.1, 20.0), (audioClip.Start, audioClip.Duration));

        Assert.Equal(7, asset.RhythmTrackCount);
        var tracks = asset.Tracks.OfType<RhythmTrack>().ToArray();
        // Track IDs follow lane order from 0, and the loop below relies on it to pair tracks[i]
        // with song.Lanes[i].
        Assert.Equal(Enumerable.Range(0, 7), tracks.Select(t => t.ID));
        for (var i = 0; i < 7; i++)
        {
            var clips = tracks[i].Clips;
            // Starts move by the shift, but durations must stay as they were.
            Assert.Equal(song.Lanes[i].Select(c => (c.Start + 0.1, c.Duration)), clips.Select(c => (c.Start, c.Duration)));
            Assert.Equal(song.Lanes[i].Select(c => Definition(notes, c.Kind)), clips.Select(c => ((RhythmClip)c.Content!).BehaviourTemplate.NoteDefinition));
            Assert.Equal(song.Lanes[i].Select(c => c.Count), clips.Select(c => ((RhythmClip)c.Content!).ClipParameters.IntParameter));
        }

        // The earliest clip, at -0.1 s in the chart, lands exactly on 0.
        Assert.Equal(0, asset.RhythmClips.SelectMany(l => l).Min(c => c.Start), 12);
        // The duration is the later end of audio and chart, plus the shift: 20 + 0.1 here. With 1
        // s of audio in the next check the chart is the longer one.
        Assert.Equal(20.1, asset.Duration, 12);
        Assert.Equal(song.Length + 0.1, SongAssets.Build(song, notes, Silence(1)).Duration, 12);
    }

    /// <summary>
    /// A first clip at 2.5 s is not pulled forward: the shift only removes a negative start. With
    /// -0.15, the second clip moves along from 4 to 4.15.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(2.5, 0.0)]
    [InlineData(-0.15, 0.15)]
    public void Only_a_clip_starting_before_0_moves_the_song(double firstStart, double shift)
    {
        var song = new SongDefinition
        {
            Title = "One",
            AudioFile = "a.ogg",
            Lanes = new[] { new SongClip[] { new(firstStart, 0.4, ClipKind.Tap), new(4, 0.4, ClipKind.Tap) } },
        };

        var asset = SongAssets.Build(song, NoteKit.Create(new World(new WorldOptions { Clock = new ManualClock() })), Silence(6));

        Assert.Equal(shift, SongAssets.StartShift(song), 12);
        Assert.Equal(shift, asset.Tracks[0].Clips[0].Start, 12);
        Assert.Equal(new[] { firstStart + shift, 4 + shift }, asset.RhythmClips[0].Select(c => c.Start));
    }

    /// <summary>
    /// Columns are audio length, preview start and length, then the stretch expected. A length of 0
    /// means the rest of the audio, so 8 of 10 s leaves 2 s, but the 60 s case stops at
    /// DefaultPreviewLength.
    /// </summary>
    [Theory]
    [InlineData(10, 0.0, 0.0, 0.0, 10.0)]
    [InlineData(10, 2.0, 0.5, 2.0, 0.5)]
    [InlineData(10, 8.0, 0.0, 8.0, 2.0)]
    [InlineData(60, 1.0, 0.0, 1.0, SongAssets.DefaultPreviewLength)]
    [InlineData(10, 0.0, 3.0, 0.0, 3.0)]
    public void The_song_list_previews_the_charts_stretch_of_audio_from_its_first_sample(double audioSeconds, double start, double length, double from, double seconds)
    {
        var audio = Ramp(audioSeconds);
        var song = new SongDefinition { Title = "P", AudioFile = "a.ogg", PreviewStart = start, PreviewLength = length, Lanes = new[] { Array.Empty<SongClip>() } };

        var preview = SongAssets.Build(song, NoteKit.Create(new World(new WorldOptions { Clock = new ManualClock() })), audio).AudioClip!;

        Assert.Equal(seconds, preview.Length, 6);
        // Every Ramp sample should be distinct, so equal samples prove the place of the cut as
        // well as its length: a start of 2 s is sample 96000.
        Assert.True(audio.Samples.Slice((int)(from * c_Rate), preview.FrameCount).SequenceEqual(preview.Samples));
    }

    [Fact]
    public void A_preview_starting_past_the_end_of_the_audio_previews_from_the_start_and_says_so()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var lines = new List<LogLine>();
        // Subscribed before Build, since the warning is written during it.
        world.Log.LineWritten += lines.Add;
        var audio = Ramp(10);
        var song = new SongDefinition { Title = "P", AudioFile = "a.ogg", SourceFile = "/songs/p/song.json", PreviewStart = 12, Lanes = new[] { Array.Empty<SongClip>() } };

        var asset = SongAssets.Build(song, NoteKit.Create(world), audio);

        // The very same clip comes back: with an unusable start, nothing is cut.
        Assert.Same(audio, asset.AudioClip);
        var line = Assert.Single(lines, l => l.Level == LogLevel.Warning);
        Assert.Equal("/songs/p/song.json: the preview of 'P' starts at 12 s, past the end of its audio (10 s); the preview plays from the start.", line.Message);
    }

    [Fact]
    public void NotesDueAfterTheAudioEndsAreOneWarningAndTheSongIsStillBuilt()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var lines = new List<LogLine>();
        world.Log.LineWritten += lines.Add;
        // The tap at 9.8 s is due at 10.0, exactly where the audio ends, and does not count as
        // late. The hold's clip ends at 12.0, and taking off half a beat of 0.25 s gives the
        // release at 11.75 named in the warning.
        var song = new SongDefinition
        {
            Title = "Short",
            AudioFile = "a.ogg",
            SourceFile = "/songs/s/song.json",
            Lanes = new[] { new SongClip[] { new(1.8, 0.4, ClipKind.Tap), new(9.8, 0.4, ClipKind.Tap), new(10.5, 1.5, ClipKind.Hold) } },
        };

        var asset = SongAssets.Build(song, NoteKit.Create(world), Ramp(10));

        // All three clips remain: the late note is reported, not removed.
        Assert.Equal(3, asset.RhythmClipCount);
        var line = Assert.Single(lines, l => l.Level == LogLevel.Warning);
        Assert.Equal("/songs/s/song.json: 1 note of 'Short' comes after its audio ends (10 s), the last at 11.75 s; they play in silence.", line.Message);
    }

    /// <summary>Every kind of note on its own lane: a tap due at 0.1 s (so its clip starts at -0.1 s) and more at 150 BPM.</summary>
    private static SongDefinition EveryKind(int lanes)
    {
        // At 150 BPM half a beat is 0.2 s, so the hold clip from 1.0 to 2.6 is pressed at 1.2 and
        // released at 2.4. The last value of a counter is its count.
        var clips = new SongClip[][]
        {
            new SongClip[] { new(-0.1, 0.4, ClipKind.Tap), new(2.8, 0.4, ClipKind.Tap) },
            new SongClip[] { new(1.3, 0.4, ClipKind.SwipeLeft), new(1.8, 0.4, ClipKind.SwipeRight), new(2.3, 0.4, ClipKind.SwipeUp), new(2.8, 0.4, ClipKind.SwipeDown) },
            new SongClip[] { new(1.0, 1.6, ClipKind.Hold), new(3.8, 0.8, ClipKind.Hold) },
            new SongClip[] { new(1.0, 1.2, ClipKind.Counter, 3), new(4.0, 0.8, ClipKind.Counter, 1) },
        };
        // Lanes beyond the fourth repeat the first four, 5 s later: lane 4 gets lane 0's taps at
        // 4.9 and 7.8. The only clip before 0 therefore stays the one in lane 0, and the shift is
        // 0.1 s for any lane count.
        return new SongDefinition
        {
            Title = "Every Kind",
            ChartName = "Hard",
            Artist = "The Band",
            Description = "All of them.",
            Difficulty = 3,
            AudioFile = "every.ogg",
            Bpm = 150,
            Lanes = Enumerable.Range(0, lanes).Select(i => (IReadOnlyList<SongClip>)(i < clips.Length ? clips[i] : clips[i % clips.Length].Select(c => c with { Start = c.Start + 5 }).ToArray())).ToArray(),
            Best = ScoreData.FromStored(new[] { 0, 1, 0 }, 250, 2),
        };
    }

    /// <summary>
    /// The swipes are looked up by position in the kit (left, right, up, down), so reordering them
    /// there breaks the comparison. Kinds not listed fall back to the tap.
    /// </summary>
    private static Rhythm.Timeline.NoteDefinition Definition(NoteKit notes, ClipKind kind) => kind switch
    {
        ClipKind.SwipeLeft => notes.Swipes[0],
        ClipKind.SwipeRight => notes.Swipes[1],
        ClipKind.SwipeUp => notes.Swipes[2],
        ClipKind.SwipeDown => notes.Swipes[3],
        ClipKind.Hold => notes.Hold,
        ClipKind.Counter => notes.Counter,
        _ => notes.Tap,
    };

    /// <summary>
    /// One channel, so samples and frames are the same number: 12 s is 576000 of each.
    /// </summary>
    private static AudioClip Silence(double seconds) => AudioClip.FromSamples("Silence", new float[(int)(seconds * c_Rate)], 1, c_Rate);

    // Every sample different, so a preview's stretch shows where it was cut from.
    private static AudioClip Ramp(double seconds) =>
        AudioClip.FromSamples("Ramp", Enumerable.Range(0, (int)(seconds * c_Rate)).Select(i => i / (float)(seconds * c_Rate)).ToArray(), 1, c_Rate);
}
