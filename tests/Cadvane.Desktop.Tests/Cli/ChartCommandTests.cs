/*
 * Runs the "check" and "import" commands in-process on charts written to a temporary folder, on
 * the built-in songs and on a step file from the shared corpus. xUnit creates the class anew for
 * each test case, so every case gets its own m_Folder, which Dispose deletes. Write and Wav fill
 * that folder, and Run calls the command with a FakeGame, since these commands are judged by their
 * text, exit code and files. One test goes further and plays the imported song through a real
 * DesktopGame.
 */
using System.Text;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Library.SongJson;
using Cadvane.Desktop.Cli;
using Cadvane.Testing;

namespace Cadvane.Desktop.Tests.Cli;

/// <summary>"check" and "import" on chart files written for the purpose and on the real charts of the corpus.</summary>
public sealed class ChartCommandTests : IDisposable
{
    // 120 BPM, four keys: three taps and a hold from 1 s to 2 s, the last tap at 3.5 s.
    private const string c_Beatmap = """
        osu file format v14

        [General]
        AudioFilename: song.ogg
        Mode: 3

        [Metadata]
        Title:Check Song
        Version:Normal

        [Difficulty]
        CircleSize:4

        [TimingPoints]
        0,500,4,2,0,100,1,0

        [HitObjects]
        64,192,500,1,0,0:0:0:0:
        192,192,1000,128,0,2000:0:0:0:0:
        320,192,2500,1,0,0:0:0:0:
        448,192,3500,1,0,0:0:0:0:
        """;

    /// <summary>
    /// Created before each test case and removed by Dispose, so the files of one case cannot be
    /// found by the next.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-check-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Check_prints_one_summary_line_per_chart_then_its_details()
    {
        var file = Write("check.osu", c_Beatmap);

        var (code, output, error) = Run("check", file);

        Assert.Equal(0, code);
        Assert.Empty(error);
        var lines = output.ReplaceLineEndings("\n").Split('\n');
        // The hold counts as a note as well: three taps and one hold give 4 notes, 1 holds.
        Assert.Equal("Check Song [Normal]: 4 notes, 1 holds, 4 lanes, 0:04", lines[0]);
        // With four keys the 512 units of x split into columns 128 wide, so x = 64, 192, 320 and
        // 448 fall into lanes 1 to 4, one note each.
        Assert.Contains("  notes per lane: 1: 1, 2: 1, 3: 1, 4: 1", lines);
        // The timing point gives 500 ms per beat, and 60000 / 500 = 120 BPM.
        Assert.Contains(lines, l => l.StartsWith("  tempo: 120 BPM", StringComparison.Ordinal));
    }

    [Fact]
    public void Check_of_the_built_in_songs_prints_their_summaries()
    {
        var (code, output, _) = Run("check", "--built-in");

        Assert.Equal(0, code);
        // Detail lines are indented, so the lines that do not start with a space are the
        // summaries. The length test comes first because the split leaves an empty last piece, on
        // which l[0] would throw.
        var summaries = output.ReplaceLineEndings("\n").Split('\n').Where(l => l.Length > 0 && l[0] != ' ').ToArray();
        Assert.Equal(
            new[]
            {
                "First Steps [difficulty 2]: 132 notes, 14 holds, 4 lanes, 1:02",
                "Lazy River [difficulty 1]: 67 notes, 9 holds, 3 lanes, 1:03",
                "Neon Rush [difficulty 3]: 209 notes, 16 holds, 6 lanes, 1:01",
            },
            summaries);
        // "check" with neither a file nor --built-in has nothing to work on and is a usage error.
        Assert.Equal(1, Run("check").Code);
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "broken.osu", c_Beatmap.Replace("320,192,2500,1", "320,192,later,1", StringComparison.Ordinal), "broken.osu:20:9: error: bad number 'later' for the time" },
        { "empty.osu", string.Empty, "empty.osu:1: error: empty file" },
        { "notes.txt", "hello", "notes.txt: error: not a song or chart file" },
        { "tools.json", "{}", "tools.json: error: not a song or chart file" },
        { "binary.sm", "#TITLE:x;\0\0\0", "binary.sm:1:10: error: it is a binary file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Check_of_a_broken_file_prints_its_errors_with_their_lines_and_exits_4(string name, string text, string expected)
    {
        var file = Write(name, text);

        var (code, _, error) = Run("check", file);

        Assert.Equal(CadvaneCommand.BadChart, code);
        // The expected text begins with the file name, so joining it to the folder gives the full
        // path that must stand in front of the position.
        Assert.Contains(Path.Combine(m_Folder, expected), error, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_of_a_step_chart_file_prints_every_chart_of_it()
    {
        var file = RepoPaths.InSharedCorpus("stepmania", "test.sm");

        var (code, output, _) = Run("check", file);

        Assert.Equal(0, code);
        var summaries = output.ReplaceLineEndings("\n").Split('\n').Where(l => l.Length > 0 && l[0] != ' ').ToArray();
        // One file can hold several charts, and each must get a summary line of its own.
        Assert.Equal(6, summaries.Length);
        Assert.Contains(summaries, l => l.Contains("[dance-single Hard]:", StringComparison.Ordinal) && l.Contains(" 4 lanes, ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_imported_beatmap_is_a_song_folder_whose_song_the_bot_plays_perfectly_headless()
    {
        Write("check.osu", c_Beatmap);
        // The beatmap names song.ogg as its audio, so a file of that name has to lie beside it for
        // the import to copy. Its 6 seconds outlast the last tap at 3.5 s.
        Wav("song.ogg", 6);
        var songs = Path.Combine(m_Folder, "songs");

        var (code, output, error) = Run("import", Path.Combine(m_Folder, "check.osu"), "--to", songs);

        // Assert.True is used here so that a failure shows the command's own error text.
        Assert.True(code == 0, error);
        // The folder is named after the title with the chart name in brackets, and the same text
        // is the song's name for --song below.
        var folder = Path.Combine(songs, "Check Song [Normal]");
        Assert.Contains($"Imported Check Song [Normal] to {folder}", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "song.ogg")));

        using var played = new StringWriter();
        using var problems = new StringWriter();
        // The Run helper would only reach a FakeGame; a real game is needed here to load the
        // imported folder and play it.
        var game = new DesktopGame(GameInstall.Install);
        code = CadvaneCommand.Run(new[] { "--headless", "--autoplay", "--songs", songs, "--song", "Check Song [Normal]" }, game, played, problems);

        Assert.True(code == 0, problems.ToString());
        // All four notes, the hold among them, must be judged Perfect, which shows that times and
        // lanes survived the import.
        Assert.Contains("chain=4/4 Perfect=4 Great=0 Good=0 Bad=0 Miss=0", played.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_song_file_imported_again_reads_back_as_the_same_song_and_an_existing_folder_is_kept()
    {
        Wav("music.wav", 4);
        var tap = new SongClip(1.0, 0.4, ClipKind.Tap);
        var song = new SongDefinition
        {
            Title = "Round Trip",
            Artist = "Tester",
            ChartName = "Hard",
            Difficulty = 3,
            AudioFile = "music.wav",
            Bpm = 133.5f,
            PreviewStart = 0.25,
            Lanes = new IReadOnlyList<SongClip>[]
            {
                new[] { tap, new SongClip(1.7, 1.1, ClipKind.Hold) },
                new[] { new SongClip(0.9, 0.4, ClipKind.SwipeLeft), new SongClip(2.0, 1.2, ClipKind.Counter, 3) },
            },
        };
        var file = Write("song.json", SongFile.Write(song));
        var songs = Path.Combine(m_Folder, "songs");

        Assert.Equal(0, Run("import", file, "--to", songs).Code);
        var copy = ChartFile.Read(Path.Combine(songs, "Round Trip [Hard]", "song.json"));

        var back = Assert.Single(copy.Charts);
        Assert.Equal((song.Name, song.Artist, song.Difficulty, song.Bpm, song.PreviewStart), (back.Name, back.Artist, back.Difficulty, back.Bpm, back.PreviewStart));
        // The lanes are turned into arrays so that the clips are compared one by one, in order,
        // whatever list type the reader returns.
        Assert.Equal(song.Lanes.Select(l => l.ToArray()), back.Lanes.Select(l => l.ToArray()));
        // The same import a second time must refuse the existing folder rather than write over it.
        var again = Run("import", file, "--to", songs);
        Assert.Equal(CadvaneCommand.BadChart, again.Code);
        Assert.Contains("is there already", again.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes a tone under the given name in the test's folder; the sample count is seconds times
    /// 8000, so 6 s is 48000 samples.
    /// </summary>
    private void Wav(string name, double seconds) => TestWav.Write(Path.Combine(m_Folder, name), TestWav.Tone(8000, (int)(seconds * 8000)));

    [Fact]
    public void Check_play_plays_every_chart_under_a_folder_and_prints_a_result_line_each_then_a_summary()
    {
        // Two song folders, one chart each; a broken chart is reported and given no play.
        Directory.CreateDirectory(Path.Combine(m_Folder, "a"));
        // Both folders must exist before Write is called, as File.WriteAllText does not create
        // them.
        Directory.CreateDirectory(Path.Combine(m_Folder, "b"));
        Write(Path.Combine("a", "check.osu"), c_Beatmap);
        Write(Path.Combine("b", "other.osu"), c_Beatmap.Replace("Title:Check Song", "Title:Other Song", StringComparison.Ordinal));
        // The header is valid but the mode is 1, where the playable beatmap has 3, so this file is
        // the broken one.
        Write(Path.Combine("b", "broken.osu"), "osu file format v14\n[General]\nMode: 1\n");

        var (code, output, error) = Run("check", "--play", m_Folder);

        var lines = output.ReplaceLineEndings("\n").TrimEnd().Split('\n');
        // Two result lines and the summary; the broken chart gets no line here and is not counted
        // in "2 of 2".
        Assert.Equal(3, lines.Length);
        // Paths are printed relative to the folder given, with folder a before folder b.
        Assert.Equal($"{Path.Combine("a", "check.osu")}: Check Song [Normal] (autoplay): result: score=400 rank=SS chain=4/4 Perfect=4 Great=0 Good=0 Bad=0 Miss=0 accuracy=100.00", lines[0]);
        Assert.StartsWith($"{Path.Combine("b", "other.osu")}: Other Song [Normal] (autoplay): result: score=400", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("played: 2 of 2 charts (0 by replay) in ", lines[2], StringComparison.Ordinal);
        Assert.Contains("broken.osu", error, StringComparison.Ordinal);
        // One broken chart decides the exit code even though the other two played perfectly.
        Assert.Equal(CadvaneCommand.BadChart, code);
        Assert.Equal(CadvaneCommand.UsageError, Run("check", "--play", Path.Combine(m_Folder, "missing")).Code);
    }

    /// <summary>
    /// Returns the full path, ready to be passed to a command. An existing file of that name is
    /// replaced.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(m_Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = CadvaneCommand.Run(args, new FakeGame(), output, error);
        return (code, output.ToString(), error.ToString());
    }
}
