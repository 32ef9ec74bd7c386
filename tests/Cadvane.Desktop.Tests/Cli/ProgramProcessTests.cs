using System.Diagnostics;
using Cadvane.App.Content;

namespace Cadvane.Desktop.Tests.Cli;

/// <summary>The built program run as a player's shell runs it; none of these open a window.</summary>
public class ProgramProcessTests
{
    private static readonly TimeSpan s_Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Headless_autoplay_of_the_demo_song_prints_a_perfect_result_line_and_exits_0()
    {
        var (code, output, error) = RunProgram("--headless", "--autoplay");

        Assert.True(code == 0, error);
        var lines = output.ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Equal($"song: {DemoSong.Name}", lines[0]);
        var result = lines[^1];
        Assert.Matches(@"^result: score=(\d+) rank=SS chain=(\d+)/\2 Perfect=\2 Great=0 Good=0 Bad=0 Miss=0$", result);
    }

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

    private static (int Code, string Output, string Error) RunProgram(params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Cadvane.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Stored settings go to a folder of the test's own, never the user's.
        var config = Directory.CreateTempSubdirectory("cadvane-cli-");
        start.Environment["XDG_CONFIG_HOME"] = config.FullName;
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(s_Limit))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the program did not exit within {s_Limit.TotalSeconds} s");
            }

            return (process.ExitCode, output.Result, error.Result);
        }
        finally
        {
            config.Delete(recursive: true);
        }
    }
}
