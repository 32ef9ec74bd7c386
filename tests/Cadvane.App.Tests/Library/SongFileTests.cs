using Cadvane.App.Library;
using Cadvane.App.Library.SongToml;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Tests.Library;

public sealed class SongFileTests
{
    private const string c_Path = "/songs/night/song.toml";

    // The lines every case below starts from: a valid song of one lane, one tap.
    private const string c_Top = "format = 1\ntitle = \"T\"\naudio = \"a.ogg\"\nbpm = 120\n";

    public static TheoryData<string, int, int, string> Errors => new()
    {
        { "format = 1\ntitle = \"T\naudio = \"a.ogg\"\n", 2, 11, "TOML syntax: " },
        { "format = 2\ntitle = 3\nnew_key = 1\n", 1, 10, "written by a newer version (format 2)" },
        { "format = 0\n" + c_Top[11..] + Lane(Tap), 1, 10, "unknown format 0; this version reads format 1" },
        { "title = \"T\"\naudio = \"a.ogg\"\nbpm = 120\n" + Lane(Tap), 1, 1, "missing required key 'format'" },
        { "format = 1\naudio = \"a.ogg\"\nbpm = 120\n" + Lane(Tap), 1, 1, "missing required key 'title'" },
        { "format = 1\ntitle = \"T\"\naudio = \"a.ogg\"\nbpm = \"fast\"\n" + Lane(Tap), 4, 7, "'bpm' must be a number, not text" },
        { "format = 1\ntitle = \"T\"\naudio = \"a.ogg\"\nbpm = 0\n" + Lane(Tap), 4, 7, "'bpm' must be more than 0 (got 0)" },
        { "format = 1\ntitle = \"  \"\naudio = \"a.ogg\"\nbpm = 120\n" + Lane(Tap), 2, 9, "'title' must not be empty" },
        { "format = 1\ntitle = \"T\"\naudio = \"../b/a.ogg\"\nbpm = 120\n" + Lane(Tap), 3, 9, "'audio' must name a file inside the song's folder" },
        { "format = 1\ntitle = \"T\"\naudio = \"/home/a.ogg\"\nbpm = 120\n" + Lane(Tap), 3, 9, "'audio' must name a file inside the song's folder" },
        { c_Top + "difficulty = 1.5\n" + Lane(Tap), 5, 14, "'difficulty' must be a whole number, not a number" },
        { c_Top + Lane("{ start = 1.0, duration = 0.4, kind = \"tapp\" }"), 7, 41, "clip: unknown kind \"tapp\"; the kinds are tap, swipe-left, swipe-right, swipe-up, swipe-down, hold, counter" },
        { c_Top + Lane("{ start = 1.0, duration = -0.4, kind = \"tap\" }"), 7, 29, "clip: 'duration' must be more than 0 seconds (got -0.4)" },
        { c_Top + Lane("{ start = 1.0, duration = 2.0, kind = \"counter\" }"), 7, 3, "clip: a counter clip needs 'count', the number of presses (count = 3)" },
        { c_Top + Lane("{ start = 1.0, duration = 2.0, kind = \"counter\", count = 0 }"), 7, 60, "clip: 'count' must be 1 or more (got 0)" },
        { c_Top + Lane("{ start = 1.0, duration = 0.4, kind = \"hold\" }"), 7, 29, "clip: a hold lasts at least one beat (0.5 s at 120 BPM)" },
        { c_Top + Lane("{ start = \"1\", duration = 0.4, kind = \"tap\" }"), 7, 13, "clip: 'start' must be a number, not text" },
        { c_Top + Lane("{ duration = 0.4, kind = \"tap\" }"), 7, 3, "clip: missing required key 'start'" },
        { c_Top + Lane("1.0"), 7, 3, "each clip is written { start = 1.0, duration = 0.4, kind = \"tap\" }, not a number" },
        { c_Top, 1, 1, "missing [[lanes]]: a song has 1 to 10 lanes" },
        { c_Top + string.Concat(Enumerable.Repeat(Lane(Tap), 11)), 45, 1, "a song has 1 to 10 lanes; this file has 11" },
        { (c_Top + string.Concat(Enumerable.Repeat(Lane(Tap), 11))).Replace("\n", "\r\n", StringComparison.Ordinal), 45, 1, "a song has 1 to 10 lanes; this file has 11" },
        { c_Top + "[lanes]\nclips = []\n", 5, 1, "write each lanes entry as [[lanes]] (double brackets), not [lanes]" },
        { c_Top + "[[lanes]]\nclips = 3\n", 6, 9, "[[lanes]] 1: 'clips' must be a list in [ ], not a whole number" },
        { c_Top + "lanes = 3\n", 5, 9, "'lanes' must be [[lanes]] tables, not a whole number" },
        { c_Top + "[[best]]\nscore = 1\n" + Lane(Tap), 5, 1, "write the best record as one [best] table, not [[best]]" },
        { c_Top + "bpm = 140\n" + Lane(Tap), 5, 1, "the key 'bpm' is written twice in one table (first on line 4)" },
        { c_Top + Lane("{ start = 1.0, start = 2.0, duration = 0.4, kind = \"tap\" }"), 7, 18, "the key 'start' is written twice in one table (first on line 7)" },
    };

    public static TheoryData<string, int, int, string> Warnings => new()
    {
        { c_Top + "tilte = \"T\"\n" + Lane(Tap), 5, 1, "unknown key 'tilte' (ignored)" },
        { c_Top + Lane("{ start = 1.0, duration = 0.4, kind = \"tap\", colour = 3 }"), 7, 48, "clip: unknown key 'colour' (ignored)" },
        { c_Top + Lane("{ start = 1.0, duration = 0.4, kind = \"tap\", count = 3 }"), 7, 56, "clip: 'count' is only read for counter clips (ignored on tap)" },
        { c_Top + "preview_start = -2\n" + Lane(Tap), 5, 17, "'preview_start' must be 0 or more seconds (got -2); 0 is used" },
        { c_Top + "[extras]\nx = 1\n" + Lane(Tap), 5, 1, "unknown table [extras] (ignored)" },
        { c_Top + "[best]\nscore = \"lots\"\nchain = 1\naccuracy = [0]\n" + Lane(Tap), 6, 9, "[best]: 'score' must be a number, not text" },
        { c_Top + "[[tempo]]\nstart = 0\nbeat = 0\nbpm = -1\n" + Lane(Tap), 8, 7, "[[tempo]]: 'bpm' must be more than 0 (got -1)" },
        { c_Top + Lane(string.Empty), 5, 1, "the song has no clips: there is nothing to play" },
    };

    private static string Tap => "{ start = 1.0, duration = 0.4, kind = \"tap\" }";

    [Fact]
    public void A_song_with_every_kind_a_best_record_and_seven_lanes_reads_back_exactly_as_written()
    {
        var song = Song();

        var text = SongFile.Write(song);
        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Problems);
        var back = Assert.Single(read.Charts);
        AssertSame(song, back);
        Assert.Equal(c_Path, back.SourceFile);
        Assert.Equal("/songs/night", back.Folder);
        Assert.Equal(text, SongFile.Write(back));
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= 100, $"A long line: {line}"));
        Assert.Contains("  { start = 5.75, duration = 1.0, kind = \"counter\", count = 4 },\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_hand_written_song_reads_with_its_defaults_and_its_clips_sorted()
    {
        var text = """
            format = 1
            title = "Night Drive"
            audio = "audio/night.ogg"
            bpm = 128

            [[lanes]]
            clips = [
              { start = 3, duration = 0.4, kind = "swipe-down" },
              { start = 1.8, duration = 0.4, kind = "tap" },
            ]

            [[lanes]]
            clips = [ { start = 5.5, duration = 2, kind = "counter", count = 3 } ]
            """;

        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Problems);
        var song = Assert.Single(read.Charts);
        Assert.Equal(("Night Drive", "Night Drive", "audio/night.ogg", 128f), (song.Title, song.Name, song.AudioFile, song.Bpm));
        Assert.Equal((null, null, null, null, 0, 0.0, 0.0), (song.Artist, song.Charter, song.Description, song.ChartName, song.Difficulty, song.PreviewStart, song.PreviewLength));
        Assert.Null(song.Best);
        Assert.Equal(new[] { new TempoSegment(0, 0, 128) }, song.Tempo);
        Assert.Equal(new SongClip[] { new(1.8, 0.4, ClipKind.Tap), new(3, 0.4, ClipKind.SwipeDown) }, song.Lanes[0]);
        Assert.Equal(new SongClip[] { new(5.5, 2, ClipKind.Counter, 3) }, song.Lanes[1]);
    }

    [Fact]
    public void Lanes_and_the_best_record_may_also_be_written_inline()
    {
        var text = c_Top + "best = { score = 100, chain = 1, accuracy = [0] }\nlanes = [\n  { clips = [ { start = 1, duration = 0.4, kind = \"tap\" } ] },\n  { clips = [] },\n]\n";

        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Problems);
        var song = Assert.Single(read.Charts);
        Assert.Equal(new[] { 1, 0 }, song.Lanes.Select(l => l.Count));
        Assert.Equal((100f, 1), (song.Best!.FullScore, song.Best.MaxChain));
    }

    [Fact]
    public void The_example_of_the_song_format_guide_reads_without_a_problem()
    {
        var guide = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "song-format.md"));
        var start = guide.IndexOf("```toml\n", StringComparison.Ordinal) + "```toml\n".Length;
        var example = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];

        var read = SongFile.Read(c_Path, example);

        Assert.Empty(read.Problems);
        var song = Assert.Single(read.Charts);
        Assert.Equal(4, song.LaneCount);
        Assert.Equal(new[] { ClipKind.Tap, ClipKind.Counter, ClipKind.SwipeLeft, ClipKind.SwipeUp, ClipKind.Hold }, song.Lanes.SelectMany(l => l).Select(c => c.Kind));
        Assert.Equal((30.0, 15.0), (song.PreviewStart, song.PreviewLength));
    }

    [Theory]
    [MemberData(nameof(Errors))]
    public void Each_error_is_reported_at_its_line_and_column_and_gives_no_chart(string text, int line, int column, string message)
    {
        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Charts);
        var problem = Assert.Single(read.Problems);
        Assert.True(problem.IsError);
        Assert.StartsWith(message, problem.Message, StringComparison.Ordinal);
        Assert.Equal((c_Path, line, column), (problem.File, problem.Line, problem.Column));
        Assert.StartsWith($"{c_Path}:{line}:{column}: error: {message}", problem.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Warnings))]
    public void Each_warning_is_reported_at_its_line_and_column_and_the_chart_still_loads(string text, int line, int column, string message)
    {
        var read = SongFile.Read(c_Path, text);

        var song = Assert.Single(read.Charts);
        var problem = Assert.Single(read.Problems, p => p.Message.StartsWith(message, StringComparison.Ordinal));
        Assert.False(problem.IsError);
        Assert.Equal((line, column), (problem.Line, problem.Column));
        Assert.Contains(problem, song.Warnings);
        Assert.DoesNotContain(read.Problems, p => p.IsError);
    }

    [Theory]
    [InlineData("", "the file is empty; a song file starts with 'format = 1'")]
    [InlineData("\uFEFF  \n", "the file is empty; a song file starts with 'format = 1'")]
    [InlineData("format = 1\ntitle = \"T\"\naudio = \"a.ogg\"\nbpm = 120\n[[lanes]]\nclips = [\n  { start = 1.0, dura", "TOML syntax: ")]
    public void An_empty_or_cut_off_file_is_one_error(string text, string message)
    {
        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Charts);
        Assert.StartsWith(message, Assert.Single(read.Problems).Message, StringComparison.Ordinal);
    }

    private static string Lane(string clip) => $"[[lanes]]\nclips = [\n  {clip},\n]\n".Replace("  ,\n", string.Empty, StringComparison.Ordinal);

    private static SongDefinition Song()
    {
        var lanes = new[]
        {
            new SongClip[] { new(-0.1, 0.4, ClipKind.Tap), new(0.1 + 0.2, 1.0 / 3, ClipKind.Tap) },
            new SongClip[] { new(1.8, 0.4, ClipKind.SwipeLeft), new(2.8, 0.4, ClipKind.SwipeRight) },
            new SongClip[] { new(3.8, 0.4, ClipKind.SwipeUp), new(4.8, 0.4, ClipKind.SwipeDown) },
            new SongClip[] { new(3.75, 1.5, ClipKind.Hold) },
            new SongClip[] { new(5.75, 1.0, ClipKind.Counter, 4) },
            Array.Empty<SongClip>(),
            new SongClip[] { new(1e-5, 123456.789, ClipKind.Hold) },
        };
        return new SongDefinition
        {
            Title = "Night \"Drive\" \\ 夜",
            Artist = "The Band",
            Charter = "Sam\tand\nKim",
            Description = "Bell: \u0007",
            ChartName = "Hard",
            Difficulty = 7,
            AudioFile = "audio/night.ogg",
            Folder = "/songs/night",
            SourceFile = c_Path,
            PreviewStart = 30.25,
            PreviewLength = 0.1 * 3,
            Bpm = 128.4f,
            Tempo = new[] { new TempoSegment(0, 0, 128.4), new TempoSegment(12.5, 26.75, 175.5) },
            Lanes = lanes,
            Best = ScoreData.FromStored(new[] { 0, 0, 1, 3, 0, 2, 0 }, 612.5f, 4),
        };
    }

    private static void AssertSame(SongDefinition expected, SongDefinition actual)
    {
        Assert.Equal(
            (expected.Title, expected.Artist, expected.Charter, expected.Description, expected.ChartName, expected.Name, expected.Difficulty, expected.AudioFile),
            (actual.Title, actual.Artist, actual.Charter, actual.Description, actual.ChartName, actual.Name, actual.Difficulty, actual.AudioFile));
        Assert.Equal((expected.PreviewStart, expected.PreviewLength, expected.Bpm), (actual.PreviewStart, actual.PreviewLength, actual.Bpm));
        Assert.Equal(expected.Tempo, actual.Tempo);
        Assert.Equal(expected.Lanes.Count, actual.Lanes.Count);
        for (var i = 0; i < expected.Lanes.Count; i++)
        {
            Assert.Equal(expected.Lanes[i], actual.Lanes[i]);
        }

        Assert.Equal(expected.Best!.NoteAccuracyIDHistogram, actual.Best!.NoteAccuracyIDHistogram);
        Assert.Equal((expected.Best.FullScore, expected.Best.MaxChain), (actual.Best.FullScore, actual.Best.MaxChain));
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Cadvane.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("The repository's root was not found above the test's folder.");
    }
}
