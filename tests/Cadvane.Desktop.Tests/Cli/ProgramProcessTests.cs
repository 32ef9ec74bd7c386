/*
 * Starts the built Cadvane.Desktop.dll in a separate dotnet process and checks its exit code and
 * what it prints on each stream. This covers what the in-process command tests cannot: the real
 * entry point, the real songs and exceptions that escape. Every test goes through RunProgram,
 * which gives the process its own settings folder, reads both streams while it runs and kills it
 * after s_Limit.
 */
using System.Diagnostics;
using Cadvane.App.Content;

namespace Cadvane.Desktop.Tests.Cli;

/// <summary>The built program run as a player's shell runs it; none of these open a window.</summary>
public class ProgramProcessTests
{
    /// <summary>
    /// Applies to each run of the program, including its start-up and a full headless play.
    /// </summary>
    private static readonly TimeSpan s_Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Headless_autoplay_of_the_demo_song_prints_a_perfect_result_line_and_exits_0()
    {
        var (code, output, error) = RunProgram("--headless", "--autoplay");

        Assert.True(code == 0, error);
        var lines = output.ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Equal($"song: {DemoSong.Name}", lines[0]);
        var result = lines[^1];
        // The second group captures the length of the chain, and \2 demands the same number as the
        // total and as the Perfect count, so the song's note count need not be written here.
        Assert.Matches(@"^result: score=(\d+) rank=SS chain=(\d+)/\2 Perfect=\2 Great=0 Good=0 Bad=0 Miss=0 accuracy=100.00$", result);
    }

    /// <summary>
    /// The texts are pieces to be found in each stream, not the whole output, so a song added after
    /// "First Steps" does not break these rows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--list" }, 0, "First Steps\n", "")]
    [InlineData(new[] { "--song", "Nope", "--headless" }, 2, "", "Unknown song \"Nope\". The songs are:\n  First Steps\n")]
    [InlineData(new[] { "--frobnicate" }, 1, "Usage:", "Unrecognized command or argument '--frobnicate'")]
    [InlineData(new[] { "--scene", "Nope" }, 1, "", "Unknown scene \"Nope\".")]
    public void The_program_answers_its_command_line(string[] args, int exitCode, string output, string error)
    {
        var (code, stdout, stderr) = RunProgram(args);

        Assert.Equal(exitCode, code);
        Assert.Contains(output, stdout.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains(error, stderr.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row is valid JSON whose format is a list instead of a usable value. "other chart"
    /// is not file content but a marker that makes the test write a well-formed replay.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":[]}", "--headless", "is refused: it is not a replay file.")]
    [InlineData("other chart", "--headless", "was recorded on another chart than the one of \"Lazy River\"; it is not played.")]
    [InlineData("other chart", "window", "was recorded on another chart than the one of \"Lazy River\"; it is not played.")]
    public void A_replay_that_cannot_be_played_is_one_line_and_exit_code_5_not_an_unhandled_exception(string content, string mode, string message)
    {
        var folder = Directory.CreateTempSubdirectory("cadvane-cli-replay-");
        try
        {
            var path = Path.Combine(folder.FullName, "bad.replay");
            if (content == "other chart")
            {
                // Names a real built-in song but carries a hash of 64 times "e", so the file reads
                // well and is refused only when it is compared with the chart.
                Cadvane.App.Records.ReplayFile.Write(
                    new Cadvane.App.Records.Replay
                    {
                        SongHash = new string('e', 64),
                        SongName = BuiltInSongs.Easy,
                        LaneKeys = new[] { "F", "Space", "J" },
                        Inputs = new[] { new Cadvane.App.Records.ReplayInput(1, 0, true) },
                    },
                    path);
            }
            else
            {
                File.WriteAllText(path, content);
            }

            // In a window the replay is refused before the window opens.
            var (code, output, error) = mode == "--headless" ? RunProgram("--headless", "--replay", path) : RunProgram("--replay", path);

            Assert.True(code == 5, error);
            Assert.DoesNotContain("result:", output, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", error, StringComparison.Ordinal);

            // The window's run also logs what it loaded ("[info] ..."); one line is about the replay.
            var lines = error.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Single fails on a second line as well, so a stack trace or a repeated message would
            // be caught.
            var line = Assert.Single(lines, l => !l.StartsWith("[info] ", StringComparison.Ordinal));
            Assert.Contains($"Replay '{path}' ", line, StringComparison.Ordinal);
            Assert.EndsWith(message, line, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code and both streams. A run past the limit
    /// is killed with its child processes and fails the test.
    /// </summary>
    private static (int Code, string Output, string Error) RunProgram(params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Cadvane.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            // ArgumentList passes each entry as one argument, so a name with spaces needs no
            // quoting.
            start.ArgumentList.Add(arg);
        }

        // Stored settings and data go to a folder of the test's own, never the user's.
        var config = Directory.CreateTempSubdirectory("cadvane-cli-");
        start.Environment["XDG_CONFIG_HOME"] = config.FullName;
        start.Environment["XDG_DATA_HOME"] = config.FullName;
        try
        {
            using var process = Process.Start(start)!;
            // Both reads start before the wait: a process that fills a pipe nobody reads would
            // block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(s_Limit))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the program did not exit within {s_Limit.TotalSeconds} s");
            }

            // Result waits until each stream has reached its end, so text written just before the
            // exit is included.
            return (process.ExitCode, output.Result, error.Result);
        }
        finally
        {
            // Runs after a timeout too, since Assert.Fail throws out of the try block.
            config.Delete(recursive: true);
        }
    }
}
