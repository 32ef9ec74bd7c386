/*
 * Beatmap text goes through OsuManiaReader.Read, and the tests check the charts and problems that
 * come back. Corpus files and texts written in place cover lanes, tempo, clip times and sounds,
 * while s_Template is altered by text replacement to provoke one error or warning at a time.
 * Throughout, a tap's clip is centred on its due time, and a hold's clip reaches half a beat
 * beyond its press and its release. Expected clip times therefore differ from the milliseconds in
 * the file by those margins.
 */
using Cadvane.App.Library;
using Cadvane.App.Library.Osu;

namespace Cadvane.App.Tests.Library;

/// <summary>
/// The division is done in float and only then widened. Dividing as double could differ around the
/// eighth or ninth decimal, which the nine-place comparisons would notice.
/// </summary>
public class OsuManiaReaderTests
{
    // Half a beat at 170 BPM, in single precision like the clips.
    private static readonly double s_HalfBeat170 = 30f / 170f;

    /// <summary>A small valid 4-key beatmap; the error cases change one line of it, so its line numbers matter.</summary>
    private static readonly string s_Template = string.Join('\n',
        "osu file format v14",
        "[General]",
        "AudioFilename: audio.mp3",
        "PreviewTime: -1",
        "Mode: 3",
        "[Metadata]",
        "Title:Template",
        "Version:Normal",
        "[Difficulty]",
        "CircleSize:4",
        "OverallDifficulty:5",
        "[TimingPoints]",
        "0,500,4,2,0,100,1,0",
        "[HitObjects]",
        "64,192,1000,1,0,0:0:0:0:",
        "192,192,1500,128,0,2000:0:0:0:0:") + "\n";

    /// <summary>
    /// Columns are file, keys, taps, holds, title and chart name; a null chart name means the chart
    /// must have none.
    /// </summary>
    public static TheoryData<string, int, int, int, string, string?> CorpusCharts => new()
    {
        { "4K.osu", 4, 4, 0, "keycount test", "4K" },
        { "7K.osu", 7, 7, 0, "keycount test", "7K" },
        { "sample-beatmap-mania.osu", 5, 9, 10, "sample-beatmap-mania", null },
        { "mania-0-01-sv.osu", 5, 9, 10, "mania-0-01-sv", null },
        { "mania-last-object-not-latest.osu", 5, 10, 9, "mania-last-object-not-latest", null },
    };

    /// <summary>
    /// Taken from the first column of CorpusCharts, so a file added there is also run through the
    /// test without an audio name.
    /// </summary>
    public static TheoryData<string> CorpusFiles => new(CorpusCharts.Select(row => (string)row[0]));

    [Theory]
    [MemberData(nameof(CorpusFiles))]
    public void Corpus_files_without_an_audio_file_name_still_load_for_the_library_to_report(string name)
    {
        var (path, text) = Corpus(name);

        var result = OsuManiaReader.Read(path, text);

        var chart = Assert.Single(result.Charts);
        // A missing audio name is an empty string, not null, and raises no problem here: the chart
        // still comes back for the caller to judge.
        Assert.Equal(string.Empty, chart.AudioFile);
        Assert.Empty(result.Problems);
    }

    [Theory]
    [MemberData(nameof(CorpusCharts))]
    public void Corpus_charts_load_with_their_keys_notes_and_texts(string name, int keys, int taps, int holds, string title, string? chartName)
    {
        var chart = LoadCorpus(name);

        Assert.Equal(keys, chart.LaneCount);
        // NoteCount covers taps and holds together, so the taps are what remains after the holds.
        Assert.Equal(taps, chart.NoteCount - chart.HoldCount);
        Assert.Equal(holds, chart.HoldCount);
        Assert.Equal(title, chart.Title);
        Assert.Equal(chartName, chart.ChartName);
        // This is the name LoadCorpus writes into the text; the corpus file itself gives none.
        Assert.Equal("audio.mp3", chart.AudioFile);
        Assert.Equal(Path.Combine(RepoPaths.SharedCorpus, "osu"), chart.Folder);
        // The five-key files run at 170 BPM and the two key-count files at 120.
        Assert.Equal(keys == 5 ? 170f : 120f, chart.Bpm);
        Assert.Empty(chart.Warnings);
    }

    [Theory]
    [InlineData("4K.osu")]
    [InlineData("7K.osu")]
    public void Key_count_charts_put_one_note_in_each_column_from_left_to_right(string name)
    {
        // One tap per column every 125 ms, leftmost first.
        var chart = LoadCorpus(name);

        for (var lane = 0; lane < chart.LaneCount; lane++)
        {
            var clip = Assert.Single(chart.Lanes[lane]);
            Assert.Equal(ClipKind.Tap, clip.Kind);
            // The middle of a tap's clip is its due time: lane 3 is due at 3 * 0.125 = 0.375 s.
            Assert.Equal(lane * 0.125, clip.Start + (clip.Duration / 2), 9);
        }
    }

    [Theory]
    [InlineData("sample-beatmap-mania.osu", ClipKind.Hold)]
    [InlineData("mania-last-object-not-latest.osu", ClipKind.Tap)]
    public void The_chart_ends_with_its_latest_ending_note_not_its_last_line(string name, ClipKind lastInLaneFour)
    {
        var chart = LoadCorpus(name);

        // Both end on a chord at 2494 ms; the holds in it run to 2582 ms, in one file the last column's is a tap.
        var first = chart.Lanes[0][0];
        // The first note is due at 24 ms, and its clip opens TapHalfWindow earlier.
        Assert.Equal(0.024 - ChartClips.TapHalfWindow, first.Start, 9);
        var last = chart.Lanes[4][^1];
        Assert.Equal(lastInLaneFour, last.Kind);
        var hold = chart.Lanes[3][^1];
        Assert.Equal(ClipKind.Hold, hold.Kind);
        // Pressed at 2.494 s, so the clip starts half a beat (about 0.176 s) before, near 2.318 s.
        Assert.Equal(2.494 - s_HalfBeat170, hold.Start, 9);
        // The held span is 2582 - 2494 = 88 ms, with half a beat added on both sides: about 0.441
        // s.
        Assert.Equal(0.088 + (2 * s_HalfBeat170), hold.Duration, 9);
        // The chart's length is the end of the latest clip, lead-out included, about 2.758 s. It
        // holds for both files, even where the last lane finishes with a tap.
        Assert.Equal(2.582 + s_HalfBeat170, chart.Length, 9);
    }

    /// <summary>
    /// The x values probe the column borders: 73 * 7 / 512 is 0.998 and stays in column 0, while 74
    /// gives 1.01 and lands in column 1. 512 would give 7, one past the last column, and has to be
    /// kept in column 6.
    /// </summary>
    [Fact]
    public void A_seven_key_chart_with_windows_line_ends_and_a_mark_reads_texts_columns_and_preview()
    {
        // x to column: floor(x * 7 / 512), the right edge kept in the last column.
        var text = "\uFEFF" + string.Join("\r\n",
            "osu file format v14",
            "",
            "[General]",
            "AudioFilename: night song.ogg",
            "PreviewTime: 12345",
            "Mode: 3",
            "",
            "[Editor]",
            "Bookmarks: 1,2",
            "[Metadata]",
            "TitleUnicode:夜の歌",
            "Title:Yoru no Uta",
            "ArtistUnicode:歌手",
            "Artist:Kashu",
            "Creator:mapper",
            "Version:7K Hard",
            "[Difficulty]",
            "CircleSize:7",
            "OverallDifficulty:7.5",
            "[Extras]",
            "anything here",
            "// a comment",
            "[TimingPoints]",
            "1000,500,4,2,0,100,1,0",
            "[HitObjects]",
            "0,192,1000,1,0,0:0:0:0:",
            "74,192,1100,1,0,0:0:0:0:",
            "147,192,1200,1,0,0:0:0:0:",
            "220,192,1300,1,0,0:0:0:0:",
            "293,192,1400,1,0,0:0:0:0:",
            "366,192,1500,1,0,0:0:0:0:",
            "439,192,1600,1,0,0:0:0:0:",
            "73,192,2000,1,0,0:0:0:0:",
            "512,192,2100,1,0,0:0:0:0:");

        var result = OsuManiaReader.Read("/songs/night/night.osu", text);

        var chart = Assert.Single(result.Charts);
        // The name is built from Title and Version; the Unicode title and artist in the text do
        // not replace the Latin ones.
        Assert.Equal("Yoru no Uta [7K Hard]", chart.Name);
        Assert.Equal("Kashu", chart.Artist);
        Assert.Equal("mapper", chart.Charter);
        // The overall difficulty 7.5 becomes the whole number 8.
        Assert.Equal(8, chart.Difficulty);
        Assert.Equal("night song.ogg", chart.AudioFile);
        Assert.Equal("/songs/night", chart.Folder);
        Assert.Equal("/songs/night/night.osu", chart.SourceFile);
        // PreviewTime is in milliseconds and PreviewStart in seconds. The text gives no preview
        // length, so that stays 0.
        Assert.Equal(12.345, chart.PreviewStart, 9);
        Assert.Equal(0, chart.PreviewLength);
        Assert.Equal(7, chart.LaneCount);
        // Due times per lane in seconds. The notes at 2000 and 2100 ms come last in the file and
        // join the first and last lanes, where the border cases belong.
        double[][] due = [[1.0, 2.0], [1.1], [1.2], [1.3], [1.4], [1.5], [1.6, 2.1]];
        for (var lane = 0; lane < 7; lane++)
        {
            Assert.Equal(due[lane], chart.Lanes[lane].Select(c => Math.Round(c.Start + (c.Duration / 2), 9)));
        }

        var warning = Assert.Single(chart.Warnings);
        Assert.Equal("/songs/night/night.osu:20: warning: unknown section [Extras] skipped", warning.ToString());
        Assert.Equal(result.Problems, chart.Warnings);
    }

    [Fact]
    public void Tempo_points_make_segments_with_beats_counted_across_them_and_speed_changes_are_ignored()
    {
        var text = string.Join('\n',
            "osu file format v9",
            "[General]",
            "AudioFilename: a.mp3",
            "Mode: 3",
            "[Difficulty]",
            "CircleSize:4",
            "[TimingPoints]",
            "1000,500,4,2,0,100,1,0",
            "2000,-50,4,2,0,100,0,0",
            "3000,300,4,2,0,100,1,0",
            "3000,250,4,2,0,100,1,0",
            "6000,1000,4,2,0,100,1,0",
            "4000,-100",
            "5000,500",
            "[HitObjects]",
            "64,192,3000,128,0,4000:0:0:0:0:",
            "64,192,7000,1,0,0:0:0:0:");

        // Sorted, the tempo points are 1 s (120 BPM), 3 s (given twice, the later line's 240
        // wins), 5 s (120) and 6 s (60). Beats add up across them: 2 s at 120 is 4 beats, 2 s at
        // 240 makes 12, and 1 s at 120 makes 14.
        var chart = Assert.Single(OsuManiaReader.Read("/songs/t/tempo.osu", text).Charts);

        // In time order; the old-style two-field lines: a negative beat length is a speed change, a positive one a tempo.
        TempoSegment[] expected = [new(1, 0, 120), new(3, 4, 240), new(5, 12, 120), new(6, 14, 60)];
        Assert.Equal(expected, chart.Tempo);

        // 120 BPM lasts 3 of the 6 seconds up to the last note: the song's tempo, and the hold's lead-in is half its beat.
        Assert.Equal(120f, chart.Bpm);
        // Held from 3 to 4 s with half a beat (0.25 s) on both sides: start 2.75, duration 1.5.
        // Sound is an index into chart.Sounds, not a sample number.
        Assert.Equal(new SongClip(2.75, 1.5, ClipKind.Hold, Sound: 0), chart.Lanes[0][0]);

        // Its sound: the sample set, index and volume of the tempo point in effect at it.
        Assert.Equal(new NoteSound(null, "soft", "soft", 0, 100, 0), chart.Sounds[0]);
    }

    [Fact]
    public void Holds_get_half_a_beat_around_their_held_span_and_a_file_without_metadata_is_named_after_itself()
    {
        // 100 BPM: half a beat is 0.3 s.
        var text = string.Join('\n',
            "osu file format v14",
            "[General]",
            "AudioFilename: a.mp3",
            "Mode: 3",
            "[Difficulty]",
            "CircleSize:4",
            "[TimingPoints]",
            "0,600,4,2,0,100,1,0",
            "[HitObjects]",
            "64,192,500,1,0,0:0:0:0:",
            "192,192,1000,128,0,2500:0:0:0:0:",
            "192,192,3000,128,0,3300:0:0:0:0:",
            "448,192,1200,133,0,1800:0:0:0:0:");

        // The lead-in makes neighbouring clips overlap: the hold released at 2.5 s ends its clip
        // at 2.8, while the next one in that lane starts at 2.7. Both keep their full margins.
        // Type 133 also has the tap bit set, yet the note must come out as a hold.
        var chart = Assert.Single(OsuManiaReader.Read("/songs/h/holds.osu", text).Charts);

        // With no title or version, the name is the file name without its extension.
        Assert.Equal("holds", chart.Name);
        Assert.Null(chart.Artist);
        // The text gives neither a difficulty nor a preview time, so these are the values used in
        // their absence: 5 and 0.
        Assert.Equal(5, chart.Difficulty);
        Assert.Equal(0, chart.PreviewStart);
        Assert.Equal(100f, chart.Bpm);
        (int Lane, int Index, double Start, double Duration, ClipKind Kind)[] expected =
        [
            (0, 0, 0.3, 0.4, ClipKind.Tap),
            (1, 0, 0.7, 2.1, ClipKind.Hold),
            (1, 1, 2.7, 0.9, ClipKind.Hold),
            (3, 0, 0.9, 1.2, ClipKind.Hold),
        ];
        // Checked first, because the loop only looks up the listed clips and would miss an extra
        // one.
        Assert.Equal(expected.Length, chart.NoteCount);
        foreach (var (lane, index, start, duration, kind) in expected)
        {
            var clip = chart.Lanes[lane][index];
            Assert.Equal(kind, clip.Kind);
            Assert.Equal(start, clip.Start, 6);
            Assert.Equal(duration, clip.Duration, 6);
        }
    }

    public static TheoryData<string, string, string> Errors => new()
    {
        { "64,192,1000,1,0,", "64,192,1x00,1,0,", "15:8: error: bad number '1x00' for the time" },
        { "Mode: 3", "Mode: 0", "5: error: not a mania beatmap (Mode: 0)" },
        { "Mode: 3", "Mode: three", "5:7: error: bad number 'three' for Mode" },
        { "Mode: 3", "", "2: error: not a mania beatmap (no Mode given)" },
        { "128,0,2000:", "128,0,1500:", "16:20: error: the hold ends at 1500 ms, not after its start at 1500 ms" },
        { "128,0,2000:", "128,0,1000:", "16:20: error: the hold ends at 1000 ms, not after its start at 1500 ms" },
        { "192,192,1500,128,0,2000:0:0:0:0:", "192,192,1500,128,0", "16:19: error: a hold needs its end time after the hit sound" },
        { "osu file format v14", "osu file format", "1:1: error: missing header: the file must start with 'osu file format vN', not 'osu file format'" },
        { "osu file format v14", "osu file format vX", "1:18: error: bad header: 'X' is not a format version" },
        { "64,192,1000,", "600,192,1000,", "15:1: error: x 600 is outside the playfield (0 to 512), so its column is out of range" },
        { "CircleSize:4", "CircleSize:11", "10:12: error: 11 keys are not supported (1 to 10 keys)" },
        { "CircleSize:4", "CircleSize:4.5", "10:12: error: 4.5 keys are not supported (1 to 10 keys)" },
        { "CircleSize:4", "", "9: error: missing CircleSize (the key count)" },
        { "AudioFilename: audio.mp3", "AudioFilename: ../other/audio.mp3", "3: error: the audio file '../other/audio.mp3' must be inside the beatmap's folder" },
        { "AudioFilename: audio.mp3", "AudioFilename: /usr/share/sounds/a.ogg", "3: error: the audio file '/usr/share/sounds/a.ogg' must be inside the beatmap's folder" },
        { "0,500,4,2,0,100,1,0", "0,500,4,2,0,100,0,0", "12: error: no timing point with a tempo (an uninherited one)" },
        { "0,500,4,2,0,100,1,0", "0,-500,4,2,0,100,1,0", "13:3: error: a tempo point's beat length must be positive, not -500 ms" },
        { "0,500,4,2,0,100,1,0", "0,NaN,4,2,0,100,1,0", "13:3: error: bad number 'NaN' for the beat length" },
        { "0,500,4,2,0,100,1,0", "0,500,4,2,0,100,x,0", "13:17: error: bad uninherited flag 'x' (0 or 1)" },
        { "0,500,4,2,0,100,1,0", "0", "13:1: error: a timing point needs at least a time and a beat length" },
        { "64,192,1000,1,0,0:0:0:0:\n192,192,1500,128,0,2000:0:0:0:0:", "", "14: error: no hit objects" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_broken_line_is_refused_with_its_line_and_reason(string find, string replace, string expected)
    {
        // Without this check, a changed template would make the replacement do nothing and the
        // failure would point at the reader.
        Assert.Contains(find, s_Template);

        var result = OsuManiaReader.Read("/songs/t/t.osu", s_Template.Replace(find, replace, StringComparison.Ordinal));

        // One error is enough to refuse the file: no partly read chart may come back beside it.
        Assert.Empty(result.Charts);
        // The expected error only has to be among those reported, since one broken line may lead
        // to more.
        Assert.Contains("/songs/t/t.osu:" + expected, result.Problems.Where(p => p.IsError).Select(p => p.ToString()));
    }

    /// <summary>
    /// The last case uses type 4, which has none of the bits that mark a tap (1), slider (2),
    /// spinner (8) or hold (128) in these tests. The template's hold remains, so the chart still
    /// has a note.
    /// </summary>
    [Theory]
    [InlineData("[Difficulty]", "[Fonts]\nSize: 3\n[Difficulty]", "/songs/t/t.osu:9: warning: unknown section [Fonts] skipped")]
    [InlineData("Title:Template", "Title Template", "/songs/t/t.osu:7: warning: ignored: 'Title Template' is not a 'Key: value' line")]
    [InlineData("[General]", "stray\n[General]", "/songs/t/t.osu:2: warning: ignored: a line before any section")]
    [InlineData("64,192,1000,1,", "64,192,1000,4,", "/songs/t/t.osu:15: warning: skipped a hit object that is neither a note nor a hold (type 4)")]
    public void Lines_the_reader_can_do_without_are_warnings_and_the_chart_loads(string find, string replace, string expected)
    {
        var result = OsuManiaReader.Read("/songs/t/t.osu", s_Template.Replace(find, replace, StringComparison.Ordinal));

        var chart = Assert.Single(result.Charts);
        // Exactly one warning is allowed, so the "Size: 3" line inside the unknown section must
        // stay silent.
        Assert.Equal(expected, Assert.Single(chart.Warnings).ToString());
    }

    [Fact]
    public void Sliders_and_spinners_are_holds_from_start_to_end_with_repeats_and_speed_lengthening_sliders()
    {
        // 500 ms a beat, SliderMultiplier 1.4: a slide of length 70 lasts 70 / 140 beats = 250 ms at speed 1;
        // from 2000 ms the speed is 2 (-50), so a slide of 140 lasts 250 ms too.
        var text = s_Template
            .Replace("OverallDifficulty:5", "OverallDifficulty:5\nSliderMultiplier:1.4", StringComparison.Ordinal)
            .Replace("0,500,4,2,0,100,1,0", "0,500,4,2,0,100,1,0\n2000,-50,4,2,0,100,0,0", StringComparison.Ordinal)
            .Replace("192,192,1500,128,0,2000:0:0:0:0:", "192,192,1500,2,0,B|200:200,2,70\n320,192,3000,6,8,L|330:192,3,140,0|0|0|0,0:0|0:0|0:0|0:0,3:1:2:70:clap.wav\n256,192,4000,12,0,5000,0:0:0:0:\n448,192,6000,8,0,6000", StringComparison.Ordinal);
        // The slide count multiplies the time: two slides of 250 ms hold from 1.5 to 2.0 s, three
        // hold from 3.0 to 3.75 s. The last spinner starts and ends at 6000 ms, and with no length
        // to hold it becomes a tap.
        var result = OsuManiaReader.Read("/songs/t/t.osu", text);
        Assert.Empty(result.Problems);
        var chart = Assert.Single(result.Charts);
        // Half a beat at 120 BPM, 0.25 s: the margin to take off a hold's clip to get back to its
        // press and release.
        var half = 30f / 120f;
        // Turns clips back into press and release times, so the expected list can be read against
        // the file. A tap has one moment, 0.2 s into its clip, given as both.
        var spans = chart.Lanes.SelectMany((l, i) => l.Select(c => (Lane: i, c.Kind, Press: Math.Round(c.Kind == ClipKind.Tap ? c.Start + 0.2 : c.Start + half, 6),
            Release: Math.Round(c.Kind == ClipKind.Tap ? c.Start + 0.2 : c.End - half, 6)))).OrderBy(n => n.Press).ToArray();
        Assert.Equal(new[]
        {
            (0, ClipKind.Tap, 1.0, 1.0), (1, ClipKind.Hold, 1.5, 2.0), (2, ClipKind.Hold, 3.0, 3.75), (2, ClipKind.Hold, 4.0, 5.0), (3, ClipKind.Tap, 6.0, 6.0),
        }, spans);

        // The slider's own sample is kept with it: drum, addition normal, index 2, volume 70, a file, a clap.
        var slider = chart.Lanes[2].Single(c => c.Start < 3);
        // The clip pressed at 3 s starts at 2.75, and the spinner in the same lane starts at 3.75,
        // so the start below 3 picks out the slider. Its Sound index leads to the sample.
        Assert.Equal(new NoteSound("clap.wav", "drum", "normal", 2, 70, 8), chart.Sounds[slider.Sound]);
    }

    [Fact]
    public void Empty_or_cut_short_files_give_a_chart_or_an_error_never_an_exception()
    {
        Assert.Equal("/songs/t/t.osu:1: error: empty file: no 'osu file format vN' header", Assert.Single(OsuManiaReader.Read("/songs/t/t.osu", " \n\n").Problems).ToString());
        // Cuts the template after every character, from the empty text to the whole file, so
        // numbers, keys and headings are all broken midway.
        for (var length = 0; length <= s_Template.Length; length++)
        {
            var result = OsuManiaReader.Read("/songs/t/t.osu", s_Template[..length]);
            // The comparison binds tighter than the exclusive or: either there is one chart and no
            // error, or there is an error and no chart. Both together, or neither, fail.
            Assert.True(result.Charts.Count == 1 ^ result.HasErrors, $"cut at {length}");
        }
    }

    /// <summary>
    /// Returns the path with the text because the reader takes both, using the path for the chart's
    /// folder and in its messages.
    /// </summary>
    private static (string Path, string Text) Corpus(string name)
    {
        var path = RepoPaths.InSharedCorpus("osu", name);
        return (path, File.ReadAllText(path));
    }

    /// <summary>A corpus chart with an audio file named, as a playable beatmap has (the corpus's test files name none).</summary>
    private static SongDefinition LoadCorpus(string name)
    {
        var (path, text) = Corpus(name);
        // The extra line goes directly under the heading so that it belongs to [General]. It moves
        // all later lines down by one, which matters when checking a message's line number.
        var result = OsuManiaReader.Read(path, text.Replace("[General]", "[General]\nAudioFilename: audio.mp3", StringComparison.Ordinal));
        Assert.Empty(result.Problems);
        return Assert.Single(result.Charts);
    }
}
