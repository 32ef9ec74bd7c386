/*
 * Runs `StepManiaReader.Read` over corpus files and short texts written in the tests, and checks
 * the charts, the moments of their notes and the problems reported with their lines. `Sm` wraps
 * timing and notes in a fixed header, `Single` reads a text that must give one chart and no error,
 * and `Moments` turns tap clips back into the times their notes are due. Expected line numbers
 * therefore depend on how many lines the header takes.
 */
using Cadvane.App.Library;
using Cadvane.App.Library.StepMania;

namespace Cadvane.App.Tests.Library;

public class StepManiaReaderTests
{
    // Real charts: the chart names, lanes, and per chart taps, holds, rolls and mines as the files hold them.
    [Theory]
    [InlineData("stepmania/test.sm", "dance-single Beginner", 4, 5, 0, 0, 0, 1)]
    [InlineData("stepmania/test.sm", "dance-single Easy", 4, 9, 0, 0, 0, 2)]
    [InlineData("stepmania/test.sm", "dance-single Medium", 4, 17, 0, 0, 0, 4)]
    [InlineData("stepmania/test.sm", "dance-single Hard", 4, 9, 16, 0, 0, 6)]
    [InlineData("stepmania/test.sm", "dance-single Challenge", 4, 61, 0, 0, 0, 10)]
    [InlineData("stepmania/test.sm", "dance-single Edit", 4, 152, 0, 0, 0, 13)]
    [InlineData("stepmania/ScreenHowToPlay steps.sm", "dance-single Easy", 4, 11, 0, 0, 0, 1)]
    [InlineData("stepmania/ScreenHowToPlay steps.sm", "pump-single Easy", 5, 11, 0, 0, 0, 1)]
    [InlineData("stepmania/ScreenGameplaySyncMachine music.ssc", "dance-single Beginner", 4, 56, 0, 0, 0, 1)]
    [InlineData("stepmania/ScreenGameplaySyncMachine music.ssc", "pump-single Beginner", 5, 56, 0, 0, 0, 1)]
    [InlineData("simfile/nekonabe.sm", "dance-single Hard", 4, 494, 0, 0, 0, 9)]
    [InlineData("simfile/nekonabe.sm", "dance-single Beginner", 4, 82, 0, 0, 0, 1)]
    [InlineData("simfile/nekonabe.sm", "dance-double Easy", 8, 155, 0, 0, 0, 2)]
    [InlineData("simfile/nekonabe.sm", "dance-double Medium", 8, 361, 0, 0, 0, 6)]
    [InlineData("simfile/nekonabe.sm", "dance-double Hard", 8, 462, 0, 0, 0, 9)]
    [InlineData("simfile/spin_cycle.ssc", "dance-single Beginner", 4, 76, 0, 0, 40, 1)]
    [InlineData("simfile/spin_cycle.ssc", "dance-single Easy", 4, 243, 7, 0, 40, 4)]
    [InlineData("simfile/spin_cycle.ssc", "dance-single Hard", 4, 466, 27, 0, 40, 8)]
    [InlineData("simfile/spin_cycle.ssc", "dance-single Challenge", 4, 634, 85, 4, 40, 10)]
    [InlineData("simfile/spin_cycle.ssc", "dance-single Edit", 4, 548, 109, 0, 230, 10)]
    public void Corpus_charts_give_their_notes(string file, string chartName, int lanes, int taps, int holds, int rolls, int mines, int meter)
    {
        var result = ReadCorpus(file);
        // Warnings may be present; only an error fails the case.
        Assert.DoesNotContain(result.Problems, p => p.IsError);
        // The predicate must match exactly one chart, so this also checks that the name is unique
        // within its file.
        var chart = Assert.Single(result.Charts, c => c.ChartName == chartName);
        Assert.Equal(lanes, chart.LaneCount);
        Assert.Equal(taps, Count(chart, ClipKind.Tap));
        Assert.Equal(holds, Count(chart, ClipKind.Hold));
        // Rolls have no clip kind of their own name: they are counted as `ClipKind.Counter`.
        Assert.Equal(rolls, Count(chart, ClipKind.Counter));
        Assert.Equal(mines, chart.Mines);
        Assert.Equal(0, chart.Fakes);
        Assert.Equal(meter, chart.Difficulty);
        // Each lane is compared with itself sorted by start. `OrderBy` is stable, so clips with
        // equal starts cannot fail this.
        Assert.All(chart.Lanes, l => Assert.Equal(l.OrderBy(c => c.Start), l));
    }

    [Fact]
    public void Corpus_song_tags_and_their_quirks()
    {
        var test = ReadCorpus("stepmania/test.sm");
        Assert.Equal(6, test.Charts.Count);
        var hard = test.Charts.Single(c => c.ChartName == "dance-single Hard");
        Assert.Equal(("test song", "kurt angle!", "aj jelly", "Copied from"), (hard.Title, hard.Artist, hard.Charter, hard.Description));
        Assert.Equal(new[] { 93.81, 187.62 }, hard.Tempo.Select(t => t.Bpm));
        Assert.Equal(0.06, hard.Tempo[0].Start, 9);
        // The first note at beat 0 is due when the offset says; the 8th notes after beat 5 at 187.62.
        Assert.Equal(0.06, FirstTap(hard), 6);
        // A preview start that cannot be used costs only a warning, and the preview then starts at
        // 0.
        Assert.Contains(test.Problems, p => !p.IsError && p.Message.Contains("#SAMPLESTART", StringComparison.Ordinal));
        Assert.Equal(0, hard.PreviewStart);

        // #BPMS left without ';' ends at the next tag; stops of 2 s at beats 16, 18, 20, 22 delay what follows.
        var howTo = ReadCorpus("stepmania/ScreenHowToPlay steps.sm");
        Assert.Contains(howTo.Problems, p => p is { IsError: false, Line: 9 } && p.Message.Contains("#BPMS", StringComparison.Ordinal));
        var single = howTo.Charts.Single(c => c.ChartName == "dance-single Easy");
        Assert.Equal(100, single.Bpm);
        // A beat lasts 0.6 s at 100 BPM, and a note on a stop's beat comes before that stop: beat
        // 16 is 9.6, beat 18 is 10.8 + 2 = 12.8, beat 20 is 12 + 4 = 16, beat 22 is 13.2 + 6 =
        // 19.2. The second 19.2 is another tap due at the same time, since `Moments` keeps
        // duplicates.
        Assert.Equal(new[] { 9.6, 12.8, 16.0, 19.2, 19.2, 22.4, 22.475, 22.55, 22.625, 22.7, 22.775 }, Moments(single).Select(t => Math.Round(t, 6)));

        var neko = ReadCorpus("simfile/nekonabe.sm");
        Assert.Equal(7, neko.Charts.Count);
        // Japanese texts give way to their transliterations, which the game's font draws.
        Assert.Equal(("Nekonabe", "saisei hyperberoove"), (neko.Charts[0].Title, neko.Charts[0].Artist));
        Assert.Equal("nekonabe.mp3", neko.Charts[0].AudioFile);

        var spin = ReadCorpus("simfile/spin_cycle.ssc");
        var edit = spin.Charts.Single(c => c.ChartName == "dance-single Edit");
        Assert.Equal(("Exschwasion", "RS+", 64.0, 25.6, 150f), (edit.Charter, edit.Description, edit.PreviewStart, edit.PreviewLength, edit.Bpm));
        Assert.Equal("spin cycle.ogg", edit.AudioFile);
        // The folder comes from the path given to `Read`, which is why `ReadCorpus` passes the
        // full path and not the short name.
        Assert.Equal(Path.Combine(RepoPaths.SharedCorpus, "simfile"), edit.Folder);
    }

    [Fact]
    public void A_file_with_timing_and_no_chart_gives_one_error()
    {
        // The timing alone is no reason to return an empty chart: the result has no charts and
        // exactly one problem, an error.
        var result = ReadCorpus("simfile/Kryptix.sm");
        Assert.Empty(result.Charts);
        var problem = Assert.Single(result.Problems);
        Assert.True(problem.IsError);
        Assert.Contains("no charts", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cut_short_corpus_files_never_throw()
    {
        foreach (var file in new[] { "stepmania/test.sm", "simfile/spin_cycle.ssc", "simfile/Kryptix.sm" })
        {
            var text = File.ReadAllText(Corpus(file));
            // Steps of 37 characters make the cuts fall at varied places in tags, numbers and
            // rows. The first cut has length 0, so the empty text is covered too.
            for (var length = 0; length < text.Length; length += 37)
            {
                var result = StepManiaReader.Read(file, text[..length]);
                // An exception would fail the test by itself; this line also refuses a silent
                // result, with neither a chart nor an error to explain it.
                Assert.True(result.Charts.Count > 0 || result.HasErrors, $"{file} cut at {length}");
            }
        }
    }

    // Offset -0.1 s, 120 BPM then 240 from beat 4, a 0.5 s stop on beat 6: hand-computed moments.
    [Fact]
    public void Tempo_changes_and_stops_place_notes_to_the_millisecond()
    {
        // The offset is subtracted: -0.100 puts beat 0 at +0.1 s. Four beats at 0.5 s then bring
        // beat 4 to 2.1, and from there a beat takes 0.25 s.
        var chart = Single(Sm("#OFFSET:-0.100;\n#BPMS:0.000=120.000,4.000=240.000;\n#STOPS:6.000=0.500;", "dance-single::Hard:5::\n"
            + "1000\n0100\n0010\n0001\n,\n"     // beats 0..3: 0.1, 0.6, 1.1, 1.6
            + "1000\n0000\n0100\n0000\n,\n"     // beat 4: 2.1; beat 6, on the stop: 2.6 (before it)
            + "0000\n0010\n0000\n0001\n;"));    // beat 9: 2.6 + 0.5 + 0.75 = 3.85; beat 11: 4.35
        Assert.Equal(new[] { 0.1, 2.1 }, Moments(chart, 0));
        Assert.Equal(new[] { 0.6, 2.6 }, Moments(chart, 1));
        Assert.Equal(new[] { 1.1, 3.85 }, Moments(chart, 2));
        Assert.Equal(new[] { 1.6, 4.35 }, Moments(chart, 3));
        // The segments hold start, beat and tempo. The stop on beat 6 adds no segment; it shows
        // only in the later notes.
        Assert.Equal(new[] { new TempoSegment(0.1, 0, 120), new TempoSegment(2.1, 4, 240) }, chart.Tempo);
        // One number stands for a chart with two tempos, and here it is 240, not the 120 the chart
        // opens with.
        Assert.Equal(240f, chart.Bpm);
        Assert.Equal("dance-single Hard", chart.ChartName);
        Assert.Equal(5, chart.Difficulty);
    }

    // At 60 BPM a beat is a second; rows 1 to 4 of an 8-row measure are half beats.
    [Fact]
    public void Holds_and_rolls_become_hold_and_counter_clips()
    {
        var result = StepManiaReader.Read("songs/holds.sm", Sm("#BPMS:0=60;", "dance-single::Medium:3::\n"
            + "0000\n2040\n0000\n3000\n0000\n0000\n0002\n0030\n,\n"
            + "0000\n0300\n0000\n0000\n;"));
        var chart = Assert.Single(result.Charts);
        // The clip reaches half a second beyond the hold on both sides: the head on row 1 is at
        // 0.5 s and the tail on row 3 at 1.5 s, which gives 0.0 to 2.0. The roll from 0.5 to 3.5
        // becomes 0.0 to 4.0 in the same way.
        Assert.Equal(new SongClip(0.0, 2.0, ClipKind.Hold), Assert.Single(chart.Lanes[0]));
        Assert.Equal(new SongClip(0.0, 4.0, ClipKind.Counter, 4), Assert.Single(chart.Lanes[2]));
        // A head never ended is a tap, a tail with no head is dropped: both reported with their lines.
        Assert.Equal(new[] { 3.0 }, Moments(chart, 3));
        Assert.Empty(chart.Lanes[1]);
        Assert.Contains(chart.Warnings, p => p.Line == 12 && p.Message.Contains("lane 4 is never ended", StringComparison.Ordinal));
        Assert.Contains(chart.Warnings, p => (p.Line, p.Column) == (16, 2) && p.Message.Contains("no hold to end", StringComparison.Ordinal));
        // The one roll is the one counter clip, so a sum of 2 means `HoldCount` is 1 and leaves
        // rolls out.
        Assert.Equal(2, chart.HoldCount + Count(chart, ClipKind.Counter));
    }

    [Theory]
    [InlineData("dance-double", 8, 8)]
    [InlineData("pump-double", 10, 10)]
    [InlineData("kb7-single", 7, 7)]
    [InlineData("dance-solo", 6, 6)]
    [InlineData("pump-halfdouble", 6, 6)]
    [InlineData("dance-couple", 8, 8)]
    [InlineData("some-new-type", 3, 3)]
    public void Lane_count_comes_from_the_steps_type_or_the_rows(string stepsType, int width, int lanes)
    {
        // One row of taps across the full width must leave exactly one clip in each lane, so a
        // lane lost or added shows up.
        var row = new string('1', width);
        var chart = Single(Sm("#BPMS:0=120;", $"{stepsType}::Hard:7::\n{row}\n{new string('0', width)}\n;"));
        Assert.Equal(lanes, chart.LaneCount);
        Assert.All(chart.Lanes, l => Assert.Single(l));
        // Comparing two booleans checks both directions: the unknown type must warn, and takes its
        // 3 lanes from the row, while the known types must not.
        Assert.Equal(stepsType == "some-new-type", chart.Warnings.Any(w => w.Message.Contains("unknown steps type", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_broken_row_refuses_its_chart_with_its_line_and_the_others_load()
    {
        var text = Sm("#BPMS:0=120;", "dance-single::Easy:2::\n1000\n0100\n;\n#NOTES:dance-single::Hard:8::\n1000\n01000\n;");
        var result = StepManiaReader.Read("songs/broken.sm", text);
        Assert.Equal("dance-single Easy", Assert.Single(result.Charts).ChartName);
        var error = Assert.Single(result.Problems, p => p.IsError);
        Assert.Equal("songs/broken.sm:11:1: error: the row '01000' has 5 lanes, the chart 4", error.ToString());
    }

    [Fact]
    public void Unterminated_tags_end_at_the_next_tag_or_the_end_of_the_file()
    {
        // Besides the missing semicolons, the text has a byte order mark, CRLF line ends, tabs
        // before the fields and a comment after a row; none of these may change the result or add
        // a problem.
        var text = "\uFEFF#TITLE:Open\r\n#MUSIC:a.ogg;\r\n#BPMS:0=120\r\n\t#NOTES:\r\n\tdance-single:\r\n\t:\r\n\tHard:\r\n\t1:\r\n\t0:\r\n1000 // first\r\n0001\r\n";
        var result = StepManiaReader.Read("songs/open.sm", text);
        var chart = Assert.Single(result.Charts);
        Assert.Equal(("Open", "a.ogg", 120f), (chart.Title, chart.AudioFile, chart.Bpm));
        Assert.Equal(new[] { 0.0 }, Moments(chart, 0));
        // Two rows split the measure of four beats, so the second row is beat 2, which is 1.0 s at
        // 120 BPM.
        Assert.Equal(new[] { 1.0 }, Moments(chart, 3));
        Assert.Equal(new[] { 1, 3, 4 }, result.Problems.Select(p => p.Line));
        Assert.All(result.Problems, p => Assert.False(p.IsError));
        Assert.Contains("end of the file", result.Problems[2].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Ssc_charts_take_their_own_timing_over_the_song_s()
    {
        var text = "#VERSION:0.83;\n#TITLE:Split;\n#MUSIC:s.ogg;\n#OFFSET:0;\n#BPMS:0=120;\n#STOPS:1=1;\n"
            + "#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Edit;\n#DESCRIPTION:first;\n#METER:3;\n#NOTES:\n1000\n0100\n0010\n0001\n;\n"
            + "#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Edit;\n#CHARTNAME:Slow;\n#DESCRIPTION:second;\n#METER:4;\n#CREDIT:Someone;\n"
            + "#OFFSET:-0.5;\n#BPMS:0=60;\n#NOTES:\n1000\n0100\n0010\n0001\n;\n";
        var result = StepManiaReader.Read("songs/split.ssc", text);
        Assert.Empty(result.Problems);
        // Both charts would otherwise be called "dance-single Edit". The text in brackets tells
        // them apart: `#CHARTNAME` where the chart has one, as the second does, else
        // `#DESCRIPTION`.
        Assert.Equal(new[] { "dance-single Edit (first)", "dance-single Edit (Slow)" }, result.Charts.Select(c => c.ChartName));
        var (song, own) = (result.Charts[0], result.Charts[1]);
        Assert.Equal(new[] { 0.0, 0.5, 2.0, 2.5 }, Moments(song));
        // Timing is replaced tag by tag. The second chart has its own offset and tempo but no
        // `#STOPS`, so the song's stop of 1 s on beat 1 still holds: beat 2 is 0.5 + 2 + 1 = 3.5,
        // not 2.5.
        Assert.Equal(new[] { 0.5, 1.5, 3.5, 4.5 }, Moments(own));
        Assert.Equal((120f, 60f), (song.Bpm, own.Bpm));
        Assert.Equal((null, "Someone"), (song.Charter, own.Charter));
        Assert.Equal("Split [dance-single Edit (Slow)]", own.Name);
    }

    [Fact]
    public void Delays_come_before_the_notes_on_their_beat_and_stops_after()
    {
        // At 120 BPM beat 1 is 0.5 + 0.25 = 0.75, because the delay comes before its note. Beat 3
        // is 1.5 + 0.25 + 0.5 = 2.25, because the stop counts from then on.
        var text = "#TITLE:Gimmicks;\n#MUSIC:g.ogg;\n#OFFSET:0;\n#BPMS:0=120;\n"
            + "#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Easy;\n#DELAYS:1=0.25;\n#STOPS:1=0.5;\n#FAKES:2=1;\n#NOTES:\n1000\n0100\nF010\n0L01\n;\n";
        var result = StepManiaReader.Read("songs/gimmick.ssc", text);
        Assert.DoesNotContain(result.Problems, p => p.IsError);
        var chart = Assert.Single(result.Charts);
        // Beat 1 waits out the delay, then the stop; beat 2 is fake; beat 3 (a lift, played as a tap) follows both.
        Assert.Equal(new[] { 0.0, 0.75, 2.25, 2.25 }, Moments(chart));
        Assert.Equal(new[] { 0.75, 2.25 }, Moments(chart, 1));
        // One fake is the `F` and the other the plain tap beside it, which lies in the `#FAKES`
        // range from beat 2. The range ends before beat 3, whose notes are played.
        Assert.Equal(2, chart.Fakes);
        Assert.Contains(chart.Warnings, p => p.Message.Contains("lift", StringComparison.Ordinal));
    }

    // At 120 BPM (0.5 s a beat), one tap on each of beats 0 to 7; worked by hand: warped beats take
    // no time, a note inside a warp is not played unless a stop or delay stands on its beat.
    [Theory]
    [InlineData("#WARPS:0=2;", new[] { 0.0, 0.5, 1.0, 1.5, 2.0, 2.5 }, 2)]
    [InlineData("#WARPS:1=2;\n#STOPS:2=0.5;", new[] { 0.0, 0.5, 1.0, 1.5, 2.0, 2.5, 3.0 }, 1)]
    [InlineData("#WARPS:1=2,2=2;", new[] { 0.0, 0.5, 1.0, 1.5, 2.0 }, 3)]
    [InlineData("#WARPS:4=1,1=1;", new[] { 0.0, 0.5, 1.0, 1.5, 2.0, 2.5 }, 2)]
    [InlineData("#WARPS:1=1.5;", new[] { 0.0, 0.75, 1.25, 1.75, 2.25, 2.75 }, 2)]
    [InlineData("#BPMS:0=120,2=60;\n#WARPS:1=2;", new[] { 0.0, 0.5, 1.5, 2.5, 3.5, 4.5 }, 2)]
    [InlineData("#STOPS:1=0.5;\n#DELAYS:1=0.25;\n#WARPS:1=1;", new[] { 0.0, 0.75, 1.25, 1.75, 2.25, 2.75, 3.25, 3.75 }, 0)]
    [InlineData("#WARPS:1=1;\n#STOPS:1=0.5;\n#DELAYS:1=0.25;", new[] { 0.0, 0.75, 1.25, 1.75, 2.25, 2.75, 3.25, 3.75 }, 0)]
    [InlineData("#DELAYS:1=0.25;\n#WARPS:1=1;\n#STOPS:1=0.5;", new[] { 0.0, 0.75, 1.25, 1.75, 2.25, 2.75, 3.25, 3.75 }, 0)]
    [InlineData("#WARPS:1=1;\n#STOPS:1=0.5;", new[] { 0.0, 0.5, 1.0, 1.5, 2.0, 2.5, 3.0, 3.5 }, 0)]
    [InlineData("#WARPS:1=1;\n#DELAYS:1=0.25;", new[] { 0.0, 0.75, 0.75, 1.25, 1.75, 2.25, 2.75, 3.25 }, 0)]
    [InlineData("#STOPS:2=1;\n#WARPS:1=3;", new[] { 0.0, 0.5, 1.5, 2.0, 2.5, 3.0 }, 2)]
    public void Warps_take_no_time_and_their_notes_are_not_played(string timing, double[] moments, int warped)
    {
        // A case that brings its own `#BPMS` must not get a second one; the others get a steady
        // 120.
        var bpms = timing.Contains("#BPMS", StringComparison.Ordinal) ? string.Empty : "#BPMS:0=120;\n";
        var chart = Single($"#TITLE:Warp;\n#MUSIC:w.ogg;\n{bpms}{timing}\n#NOTES:dance-single::Hard:1::\n1000\n1000\n1000\n1000\n,\n1000\n1000\n1000\n1000\n;");
        // For `#WARPS:1=2` with a stop of 0.5 s on beat 2, beats 1 to 3 all fall at 0.5 s. Beat 1
        // is not played, beat 2 is played at 0.5 because of its stop, and beat 3, where the warp
        // ends, comes after the stop at 1.0. Overlapping warps such as `1=2,2=2` act as one from
        // beat 1 to 4.
        Assert.Equal(moments, Moments(chart));
        Assert.Equal(warped, chart.Warped);
        // The summary must name the count only when notes were warped; at 0, any detail line will
        // do.
        Assert.Contains(ChartSummary.Details(chart), d => warped == 0 || d.Contains($"{warped} in warps", StringComparison.Ordinal));
    }

    // Scroll changes, a scroll of 0 and a negative one among them, never move when a note is judged.
    [Theory]
    [InlineData("#SCROLLS:0=1,1=0,2=-1.5,3=2;")]
    [InlineData("#SPEEDS:0=1=0=0,1=0=0.5=1,2=-2=1=0;")]
    public void Scroll_changes_leave_the_notes_when_they_were(string scrolls)
    {
        var plain = Single("#TITLE:S;\n#MUSIC:s.ogg;\n#BPMS:0=120;\n#NOTES:dance-single::Hard:1::\n1000\n0100\n0010\n0001\n;");
        var scrolled = Single($"#TITLE:S;\n#MUSIC:s.ogg;\n#BPMS:0=120;\n{scrolls}\n#NOTES:dance-single::Hard:1::\n1000\n0100\n0010\n0001\n;");
        Assert.Equal(new[] { 0.0, 0.5, 1.0, 1.5 }, Moments(scrolled));
        // The whole clips are compared, not just the rounded moments, so a changed start or length
        // would show as well.
        Assert.Equal(plain.Lanes, scrolled.Lanes);
        // A chart without scroll tags has an empty list, not one segment of speed 1.
        Assert.Empty(plain.Scroll);
        if (scrolls.StartsWith("#SCROLLS", StringComparison.Ordinal))
        {
            // Kept for drawing, each from when its beat is due.
            Assert.Equal([new(0, 1), new(0.5, 0), new(1.0, -1.5), new(1.5, 2)], scrolled.Scroll);
        }
        else
        {
            // Ramps given in seconds (unit 1) or beats (0.5 s each here).
            Assert.Equal([new(0, 1, 0), new(0.5, 0, 0.5), new(1.0, -2, 0.5)], scrolled.Speeds);
        }
    }

    [Fact]
    public void Key_sounded_charts_under_notes2_are_read_as_notes()
    {
        // The number in square brackets picks a key sound, counted from 0, and takes up no lane:
        // `1[0]000` is still four lanes wide. The empty `#MUSIC` must not raise an error.
        var chart = Single("#TITLE:Keys;\n#MUSIC:;\n#KEYSOUNDS:kick.wav,snare.wav;\n#BPMS:0=120;\n#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Hard;\n#NOTES2:\n1[0]000\n01[1]00\n;");
        Assert.Equal(new[] { 0.0, 1.0 }, Moments(chart));

        // The key sounds are kept with their notes.
        Assert.Equal(["kick.wav", "snare.wav"], chart.Sounds.Select(s => s.File));
        Assert.Equal(["kick.wav", "snare.wav"], chart.Lanes.SelectMany(l => l).OrderBy(c => c.Start).Select(c => chart.Sounds[c.Sound].File));
    }

    [Fact]
    public void Mines_fakes_key_sounds_and_unknown_notes()
    {
        var chart = Single(Sm("#BPMS:0=120;", "dance-single::Hard:9::\nMMMM\n1FK0\nM0X0\n0X00\n;"));
        // The one note is the `1`. Five mines come from `MMMM` and the `M` on the third row, and
        // the `K` counts as neither a note nor a fake and brings no warning.
        Assert.Equal((1, 5, 1), (chart.NoteCount, chart.Mines, chart.Fakes));
        var unknown = Assert.Single(chart.Warnings);
        Assert.Equal((8, 3), (unknown.Line, unknown.Column));
        Assert.Contains("'X' (2 in the chart)", unknown.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", 0, "the file is empty: no charts")]
    [InlineData("\uFEFF \r\n", 0, "the file is empty: no charts")]
    [InlineData("#TITLE:x;\n#BPMS:0=120;", 0, "no charts: the file has no #NOTES")]
    [InlineData("#TITLE:x;\n#NOTES:dance-single::Hard:\n1000;", 2, "#NOTES has 4 of its 6 fields")]
    [InlineData("#NOTES:dance-single::Hard:1::\n1000\n;", 1, "no #BPMS")]
    [InlineData("#BPMS:0=120,\n8=0;\n#NOTES:dance-single::Hard:1::\n1000\n;", 2, "the tempo 0 at beat 8 is not above 0")]
    [InlineData("#BPMS:0=120,\n8=x;\n#NOTES:dance-single::Hard:1::\n1000\n;", 2, "#BPMS: '8=x' is not a beat=number pair")]
    [InlineData("#BPMS:0=120;\n#STOPS:4=-1;\n#NOTES:dance-single::Hard:1::\n1000\n;", 2, "is negative")]
    [InlineData("#OFFSET:soon;\n#BPMS:0=120;\n#NOTES:dance-single::Hard:1::\n1000\n;", 1, "#OFFSET: 'soon' is not a number")]
    [InlineData("#BPMS:0=120;\n#NOTES:dance-single::Hard:1::\n0000\nMMMM\n;", 2, "no notes to play")]
    [InlineData("#BPMS:0=120;\n#NOTES:dance-double::Hard:1::\n1000000000000000\n;", 3, "'1000000000000000' has 16 lanes, the chart 8")]
    [InlineData("#BPMS:0=120;\n#NOTES:odd::Hard:1::\n10000000000\n;", 2, "11 lanes")]
    [InlineData("#BPMS:0=120;\n#NOTEDATA:;\n#STEPSTYPE:dance-single;", 2, "no #NOTES")]
    public void Unplayable_files_give_an_error_with_its_line_and_no_chart(string text, int line, string message)
    {
        var result = StepManiaReader.Read("songs/bad.sm", text);
        Assert.Empty(result.Charts);
        var error = Assert.Single(result.Problems, p => p.IsError);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Contains("songs/bad.sm", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Song_texts_prefer_the_native_tags_and_placeholders_are_warned()
    {
        // An empty `#TITLE` falls back to its transliteration, while a filled `#ARTIST` wins over
        // the other one.
        var chart = Single("#TITLETRANSLIT:Latin;\n#TITLE:;\n#ARTIST:Native;\n#ARTISTTRANSLIT:Other;\n#MUSIC:m.ogg;\n"
            + "#SAMPLESTART:later;\n#SAMPLELENGTH:12.5;\n#BPMS:0=120;\n#SHAPE:round;\n#NOTES:dance-single::easy:x::\n1000\n;");
        Assert.Equal(("Latin", "Native", 0.0, 12.5), (chart.Title, chart.Artist, chart.PreviewStart, chart.PreviewLength));
        // Greek text stays as written although a transliteration is given, unlike the Japanese
        // title in the corpus test.
        var greek = Single("#TITLE:Καλημέρα;\n#TITLETRANSLIT:Kalimera;\n#MUSIC:m.ogg;\n#BPMS:0=120;\n#NOTES:dance-single::easy:x::\n1000\n;");
        Assert.Equal("Καλημέρα", greek.Title);
        Assert.Equal(("dance-single Easy", 0), (chart.ChartName, chart.Difficulty));
        Assert.Equal(new[] { 6, 9, 10 }, chart.Warnings.Select(w => w.Line));
    }

    private static string Sm(string timing, string notes) => $"#TITLE:Song;\n#ARTIST:Band;\n#MUSIC:song.ogg;\n{timing}\n#NOTES:{notes}\n";

    /// <summary>
    /// Lets warnings through, so tests can inspect them on the chart. The name ends in `.sm` even
    /// for texts built with `#NOTEDATA`.
    /// </summary>
    private static SongDefinition Single(string text)
    {
        var result = StepManiaReader.Read("songs/song.sm", text);
        Assert.DoesNotContain(result.Problems, p => p.IsError);
        return Assert.Single(result.Charts);
    }

    // Tap moments (the clip middle) to the millisecond, per lane or over all lanes in time order.
    private static double[] Moments(SongDefinition chart, int lane) =>
        chart.Lanes[lane].Where(c => c.Kind == ClipKind.Tap).Select(c => Math.Round(c.Start + (c.Duration / 2), 3)).ToArray();

    /// <summary>
    /// Merges the lanes in time order without dropping equal times, so a chord appears once per
    /// tap.
    /// </summary>
    private static double[] Moments(SongDefinition chart) =>
        Enumerable.Range(0, chart.LaneCount).SelectMany(l => Moments(chart, l)).Order().ToArray();

    /// <summary>
    /// A tap's clip opens `TapHalfWindow` before its note is due, so adding it gives the moment
    /// back. Unlike `Moments` it does not round, which lets the caller compare to six decimals, and
    /// it looks at clips of every kind.
    /// </summary>
    private static double FirstTap(SongDefinition chart) => chart.Lanes.SelectMany(l => l).Min(c => c.Start) + ChartClips.TapHalfWindow;

    private static int Count(SongDefinition chart, ClipKind kind) => chart.Lanes.Sum(l => l.Count(c => c.Kind == kind));

    private static string Corpus(string file) => RepoPaths.InSharedCorpus(file);

    private static SongReadResult ReadCorpus(string file)
    {
        var path = Corpus(file);
        return StepManiaReader.Read(path, File.ReadAllText(path));
    }
}
