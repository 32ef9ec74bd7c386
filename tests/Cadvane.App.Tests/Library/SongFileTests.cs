/*
 * Checks SongFile, which turns song.json text into a SongDefinition and back. The round-trip test
 * builds a song in Song(), writes it, reads it and compares the two with AssertSame; other tests
 * read hand-written text, one-line JSON and the example in the format guide. The Errors and
 * Warnings tables feed two theories that pin message, line and column: an error leaves no chart,
 * while a warning leaves a playable one that carries it. Table rows are built from c_Top plus
 * Lanes(...), so their positions depend on the exact spacing of those two.
 */
using Cadvane.App.Library;
using System.Text.Json;
using Cadvane.App.Library.SongJson;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Tests.Library;

public sealed class SongFileTests
{
    /// <summary>
    /// Passed to Read beside the text; the tests create no file there. Its directory part is what
    /// Folder must come back as, and it opens the printed form of a problem.
    /// </summary>
    private const string c_Path = "/songs/night/song.json";

    // The lines every case below starts from (lines 1 to 5), then its lanes: a valid song of one lane, one tap.
    private const string c_Top = "{\n  \"format\": 1,\n  \"title\": \"T\",\n  \"audio\": \"a.ogg\",\n  \"bpm\": 120,\n";

    public static TheoryData<string, int, int, string> Errors => new()
    {
        { "/* written\n   by hand */ {\n  \"format\": 1,\n  \"title\": \"夜 T,\n  \"audio\": \"a.ogg\"\n}", 4, 17, "JSON syntax: '0x0A' is invalid within a JSON string." },
        { "[ { \"format\": 1 } ]", 1, 1, "a song file is one object in { }, not a list" },
        { "{ \"format\": 2, \"title\": 3, \"new_key\": 1 }", 1, 13, "written by a newer version (format 2)" },
        { "{\n  \"format\": 0,\n" + c_Top[16..] + Lanes(Tap), 2, 13, "unknown format 0; this version reads format 1" },
        { "{\n  \"title\": \"T\",\n  \"audio\": \"a.ogg\",\n  \"bpm\": 120,\n" + Lanes(Tap), 1, 1, "missing required key 'format'" },
        { "{\n  \"format\": 1,\n  \"audio\": \"a.ogg\",\n  \"bpm\": 120,\n" + Lanes(Tap), 1, 1, "missing required key 'title'" },
        { c_Top.Replace("120", "\"fast\"", StringComparison.Ordinal) + Lanes(Tap), 5, 10, "'bpm' must be a number, not text" },
        { c_Top.Replace("120", "0", StringComparison.Ordinal) + Lanes(Tap), 5, 10, "'bpm' must be more than 0 (got 0)" },
        { c_Top.Replace("120", "1e400", StringComparison.Ordinal) + Lanes(Tap), 5, 10, "'bpm' must be a finite number, not 1e400" },
        { c_Top.Replace("\"T\"", "\"  \"", StringComparison.Ordinal) + Lanes(Tap), 3, 12, "'title' must not be empty" },
        { c_Top.Replace("\"T\"", "\"\\uD800\"", StringComparison.Ordinal) + Lanes(Tap), 3, 12, "JSON syntax: " },
        { c_Top.Replace("a.ogg", "../b/a.ogg", StringComparison.Ordinal) + Lanes(Tap), 4, 12, "'audio' must name a file inside the song's folder" },
        { c_Top.Replace("a.ogg", "/home/a.ogg", StringComparison.Ordinal) + Lanes(Tap), 4, 12, "'audio' must name a file inside the song's folder" },
        { c_Top + "  \"difficulty\": 1.5,\n" + Lanes(Tap), 6, 17, "'difficulty' must be a whole number, not a number" },
        { c_Top + Lanes("{ \"start\": 1.0, \"duration\": 0.4, \"kind\": \"tapp\" }"), 7, 59, "clip: unknown kind \"tapp\"; the kinds are tap, swipe-left, swipe-right, swipe-up, swipe-down, hold, counter" },
        { c_Top + Lanes("{ \"start\": 1.0, \"duration\": -0.4, \"kind\": \"tap\" }"), 7, 46, "clip: 'duration' must be more than 0 seconds (got -0.4)" },
        { c_Top + Lanes("{ \"start\": 1.0, \"duration\": 2.0, \"kind\": \"counter\" }"), 7, 18, "clip: a counter clip needs 'count', the number of presses (\"count\": 3)" },
        { c_Top + Lanes("{ \"start\": 1.0, \"duration\": 2.0, \"kind\": \"counter\", \"count\": 0 }"), 7, 79, "clip: 'count' must be 1 or more (got 0)" },
        { c_Top + Lanes("{ \"start\": 1.0, \"duration\": 0.4, \"kind\": \"hold\" }"), 7, 46, "clip: a hold lasts at least one beat (0.5 s at 120 BPM)" },
        { c_Top + Lanes("{ \"start\": \"1\", \"duration\": 0.4, \"kind\": \"tap\" }"), 7, 29, "clip: 'start' must be a number, not text" },
        { c_Top + Lanes("{ \"duration\": 0.4, \"kind\": \"tap\" }"), 7, 18, "clip: missing required key 'start'" },
        { c_Top + Lanes("1.0"), 7, 18, "each clip is written { \"start\": 1.0, \"duration\": 0.4, \"kind\": \"tap\" }, not a number" },
        { c_Top + "}\n", 1, 1, "missing key 'lanes': a song has 1 to 10 lanes" },
        { c_Top + Lanes(Enumerable.Repeat(Tap, 11).ToArray()), 17, 5, "a song has 1 to 10 lanes; this file has 11" },
        { (c_Top + Lanes(Enumerable.Repeat(Tap, 11).ToArray())).Replace("\n", "\r\n", StringComparison.Ordinal), 17, 5, "a song has 1 to 10 lanes; this file has 11" },
        { c_Top + "  \"lanes\": { \"clips\": [] }\n}\n", 6, 12, "'lanes' must be a list of objects in [ ], not an object" },
        { c_Top + "  \"lanes\": [ 3 ]\n}\n", 6, 14, "each entry of 'lanes' is an object in { }, not a whole number" },
        { c_Top + "  \"lanes\": [ { \"clips\": 3 } ]\n}\n", 6, 25, "lane 1: 'clips' must be a list in [ ], not a whole number" },
        { c_Top + "  \"lanes\": 3\n}\n", 6, 12, "'lanes' must be a list of objects in [ ], not a whole number" },
        { c_Top + "  \"best\": [ { \"score\": 1 } ],\n" + Lanes(Tap), 6, 11, "'best' must be one object in { }, not a list" },
        { c_Top + "  \"bpm\": 140,\n" + Lanes(Tap), 6, 3, "the key 'bpm' is written twice in one object (first on line 5)" },
        { c_Top + Lanes("{ \"start\": 1.0, \"start\": 2.0, \"duration\": 0.4, \"kind\": \"tap\" }"), 7, 34, "the key 'start' is written twice in one object (first on line 7)" },
    };

    /// <summary>
    /// Mistakes the reader can step over. An unknown key is located at the key, an unusable value
    /// at the value: "lots" in the best record starts at column 22. A bad number inside best or
    /// tempo only warns, although the same mistake in the top-level bpm is an error. The last row
    /// has one lane without clips, which still gives a chart, whereas leaving out the lanes key
    /// does not.
    /// </summary>
    public static TheoryData<string, int, int, string> Warnings => new()
    {
        { c_Top + "  \"tilte\": \"T\",\n" + Lanes(Tap), 6, 3, "unknown key 'tilte' (ignored)" },
        { c_Top + Lanes("{ \"start\": 1.0, \"duration\": 0.4, \"kind\": \"tap\", \"colour\": 3 }"), 7, 66, "clip: unknown key 'colour' (ignored)" },
        { c_Top + Lanes("{ \"start\": 1.0, \"duration\": 0.4, \"kind\": \"tap\", \"count\": 3 }"), 7, 75, "clip: 'count' is only read for counter clips (ignored on tap)" },
        { c_Top + "  \"preview_start\": -2,\n" + Lanes(Tap), 6, 20, "'preview_start' must be 0 or more seconds (got -2); 0 is used" },
        { c_Top + "  \"extras\": { \"x\": 1 },\n" + Lanes(Tap), 6, 3, "unknown key 'extras' (ignored)" },
        { c_Top + "  \"best\": { \"score\": \"lots\", \"chain\": 1, \"accuracy\": [0] },\n" + Lanes(Tap), 6, 22, "best: 'score' must be a number, not text" },
        { c_Top + "  \"tempo\": [ { \"start\": 0, \"beat\": 0, \"bpm\": -1 } ],\n" + Lanes(Tap), 6, 46, "tempo: 'bpm' must be more than 0 (got -1)" },
        { c_Top + Lanes(string.Empty), 7, 5, "the song has no clips: there is nothing to play" },
    };

    /// <summary>
    /// A valid clip, so that a row using it fails only for the mistake it adds elsewhere.
    /// </summary>
    private static string Tap => "{ \"start\": 1.0, \"duration\": 0.4, \"kind\": \"tap\" }";

    /// <summary>
    /// Equality is exact, without tolerance, so the writer must print numbers in a form that parses
    /// back to the same value: 0.1 + 0.2 has to return as 0.30000000000000004, not as 0.3.
    /// </summary>
    [Fact]
    public void A_song_with_every_kind_a_best_record_and_seven_lanes_reads_back_exactly_as_written()
    {
        var song = Song();

        var text = SongFile.Write(song);
        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Problems);
        var back = Assert.Single(read.Charts);
        AssertSame(song, back);
        // SourceFile and Folder are checked here because AssertSame leaves them out; both must
        // agree with the path given to Read.
        Assert.Equal(c_Path, back.SourceFile);
        Assert.Equal("/songs/night", back.Folder);
        // Writing the song that was read must give the same text again, so loading and saving an
        // unchanged song does not alter its file.
        Assert.Equal(text, SongFile.Write(back));
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= 100, $"A long line: {line}"));
        // Fixes the layout as well as the content: one clip on its own line, indented by six
        // spaces, with a whole number of seconds keeping its decimal (1.0). No comma follows
        // because it is the only clip of its lane.
        Assert.Contains("      { \"start\": 5.75, \"duration\": 1.0, \"kind\": \"counter\", \"count\": 4 }\n", text, StringComparison.Ordinal);

        // Plain JSON, as any other tool reads it: no comments, no trailing commas.
        using var strict = JsonDocument.Parse(text);
        // Seven includes the lane without clips; dropping it would move the last lane to another
        // index.
        Assert.Equal(7, strict.RootElement.GetProperty("lanes").GetArrayLength());
    }

    [Fact]
    public void A_hand_written_song_with_comments_and_trailing_commas_reads_with_its_defaults_and_its_clips_sorted()
    {
        // The first lane lists the clip at 3 s before the one at 1.8 s on purpose, to show that
        // the reader sorts by start. The comments and trailing commas must not even cause a
        // warning.
        var text = """
            // Night Drive, charted by hand.
            {
              "format": 1,
              "title": "Night Drive",
              "audio": "audio/night.ogg",
              "bpm": 128,
              "lanes": [
                { "clips": [
                  { "start": 3, "duration": 0.4, "kind": "swipe-down" },
                  /* the first note */ { "start": 1.8, "duration": 0.4, "kind": "tap" },
                ] },
                { "clips": [ { "start": 5.5, "duration": 2, "kind": "counter", "count": 3 } ] },
              ],
            }
            """;

        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Problems);
        var song = Assert.Single(read.Charts);
        // With no chart name in the file, Name equals the title.
        Assert.Equal(("Night Drive", "Night Drive", "audio/night.ogg", 128f), (song.Title, song.Name, song.AudioFile, song.Bpm));
        // Left-out texts come back as null and left-out numbers as zero, without a problem being
        // reported.
        Assert.Equal((null, null, null, null, 0, 0.0, 0.0), (song.Artist, song.Charter, song.Description, song.ChartName, song.Difficulty, song.PreviewStart, song.PreviewLength));
        Assert.Null(song.Best);
        // Without a tempo key the map is a single segment from zero at the song's bpm, so code
        // that reads Tempo finds an entry here too.
        Assert.Equal(new[] { new TempoSegment(0, 0, 128) }, song.Tempo);
        Assert.Equal(new SongClip[] { new(1.8, 0.4, ClipKind.Tap), new(3, 0.4, ClipKind.SwipeDown) }, song.Lanes[0]);
        Assert.Equal(new SongClip[] { new(5.5, 2, ClipKind.Counter, 3) }, song.Lanes[1]);
    }

    [Fact]
    public void A_file_written_on_one_line_by_another_tool_reads_with_its_best_record_and_escaped_texts()
    {
        var text = "\uFEFF{\"format\":1,\"title\":\"Caf\\u00e9 \\\"Nuit\\\"\",\"audio\":\"a.ogg\",\"bpm\":120,"
            + "\"best\":{\"score\":100,\"chain\":1,\"accuracy\":[0]},"
            + "\"lanes\":[{\"clips\":[{\"start\":1,\"duration\":0.4,\"kind\":\"t\\u0061p\"}]},{\"clips\":[]}]}";

        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Problems);
        var song = Assert.Single(read.Charts);
        Assert.Equal("Café \"Nuit\"", song.Title);
        // The second lane has no clips, yet it keeps its place and causes no warning, since the
        // song has a clip elsewhere.
        Assert.Equal(new[] { 1, 0 }, song.Lanes.Select(l => l.Count));
        Assert.Equal(ClipKind.Tap, song.Lanes[0][0].Kind);
        // Shows which keys feed the record: score becomes FullScore and chain becomes MaxChain.
        Assert.Equal((100f, 1), (song.Best!.FullScore, song.Best.MaxChain));
    }

    [Fact]
    public void The_example_of_the_song_format_guide_reads_without_a_problem()
    {
        // Reads the guide from the repository itself, so an edit to its example that the reader
        // rejects fails here.
        var guide = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "song-format.md"));
        var start = guide.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        // The example is the text between the first json fence and the next closing fence; a json
        // block placed earlier in the guide would be tested instead.
        var example = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];

        var read = SongFile.Read(c_Path, example);

        Assert.Empty(read.Problems);
        var song = Assert.Single(read.Charts);
        Assert.Equal(4, song.LaneCount);
        // Kinds are listed lane by lane, not by time. Changing the guide's example means changing
        // these expected values with it.
        Assert.Equal(new[] { ClipKind.Tap, ClipKind.Counter, ClipKind.SwipeLeft, ClipKind.SwipeUp, ClipKind.Hold }, song.Lanes.SelectMany(l => l).Select(c => c.Kind));
        Assert.Equal((30.0, 15.0), (song.PreviewStart, song.PreviewLength));
    }

    [Theory]
    [MemberData(nameof(Errors))]
    public void Each_error_is_reported_at_its_line_and_column_and_gives_no_chart(string text, int line, int column, string message)
    {
        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Charts);
        // Exactly one problem is allowed, even where the text holds several mistakes. The row with
        // format 2 also has a numeric title and an unknown key, but only the version is reported.
        var problem = Assert.Single(read.Problems);
        Assert.True(problem.IsError);
        // Only the start is compared, because some rows give just the prefix "JSON syntax: " and
        // leave the parser's own wording open.
        Assert.StartsWith(message, problem.Message, StringComparison.Ordinal);
        Assert.Equal((c_Path, line, column), (problem.File, problem.Line, problem.Column));
        // The printed form is path:line:column: error: message, for example
        // "/songs/night/song.json:5:10: error: 'bpm' must be more than 0 (got 0)".
        Assert.StartsWith($"{c_Path}:{line}:{column}: error: {message}", problem.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Warnings))]
    public void Each_warning_is_reported_at_its_line_and_column_and_the_chart_still_loads(string text, int line, int column, string message)
    {
        var read = SongFile.Read(c_Path, text);

        var song = Assert.Single(read.Charts);
        // Filters by message, so a row may raise further warnings; the one described must occur
        // exactly once, and the last assertion rules out errors.
        var problem = Assert.Single(read.Problems, p => p.Message.StartsWith(message, StringComparison.Ordinal));
        Assert.False(problem.IsError);
        Assert.Equal((line, column), (problem.Line, problem.Column));
        Assert.Contains(problem, song.Warnings);
        Assert.DoesNotContain(read.Problems, p => p.IsError);
    }

    /// <summary>
    /// A byte order mark followed by blanks counts as empty, but a file with only a comment is a
    /// syntax error, as are a text cut off inside a clip and a second object after the first.
    /// Positions are not checked here. c_Top has to stay a const, since attribute arguments must be
    /// compile-time constants.
    /// </summary>
    [Theory]
    [InlineData("", "the file is empty; a song file is one object: { \"format\": 1, ")]
    [InlineData("\uFEFF  \n", "the file is empty; a song file is one object: { \"format\": 1, ")]
    [InlineData("// a song, some day\n", "JSON syntax: ")]
    [InlineData(c_Top + "  \"lanes\": [ { \"clips\": [\n    { \"start\": 1.0, \"dura", "JSON syntax: ")]
    [InlineData(c_Top + "  \"lanes\": [ { \"clips\": [] } ]\n} {}", "JSON syntax: ")]
    public void An_empty_or_cut_off_file_is_one_error(string text, string message)
    {
        var read = SongFile.Read(c_Path, text);

        Assert.Empty(read.Charts);
        Assert.StartsWith(message, Assert.Single(read.Problems).Message, StringComparison.Ordinal);
    }

    // The lanes after c_Top, from line 6 on: one lane a line, each with its clip (none when empty).
    private static string Lanes(params string[] clips) =>
        "  \"lanes\": [\n" + string.Join(",\n", clips.Select(clip => clip.Length == 0 ? "    { \"clips\": [] }" : $"    {{ \"clips\": [ {clip} ] }}")) + "\n  ]\n}\n";

    /// <summary>
    /// Chosen to strain the writer: a negative start, fractions without a short decimal form, a
    /// very small and a very large number, an empty lane, and each clip kind at least once.
    /// </summary>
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
            new SongClip[] { new(1e-5, 12345.678, ClipKind.Hold) },
        };
        // The texts hold quotes, a backslash, a tab, a line break, a control character and a
        // non-ASCII letter, so they survive only if escaping and unescaping agree.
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

    /// <summary>
    /// Compares the content of two songs but not Folder, SourceFile or Warnings. Both songs need a
    /// best record, as Best is dereferenced without a check.
    /// </summary>
    private static void AssertSame(SongDefinition expected, SongDefinition actual)
    {
        Assert.Equal(
            (expected.Title, expected.Artist, expected.Charter, expected.Description, expected.ChartName, expected.Name, expected.Difficulty, expected.AudioFile),
            (actual.Title, actual.Artist, actual.Charter, actual.Description, actual.ChartName, actual.Name, actual.Difficulty, actual.AudioFile));
        Assert.Equal((expected.PreviewStart, expected.PreviewLength, expected.Bpm), (actual.PreviewStart, actual.PreviewLength, actual.Bpm));
        Assert.Equal(expected.Tempo, actual.Tempo);
        // Must come before the loop, which indexes both lists by the expected count.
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
        // Climbs from the test's output folder until a folder holds Cadvane.sln. Parent is null
        // above the drive's root, which ends the loop and leads to the exception.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Cadvane.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("The repository's root was not found above the test's folder.");
    }
}
