using Cadvane.App.Headless;
using Cadvane.Desktop.Cli;

namespace Cadvane.Desktop.Tests.Cli;

public sealed class ReplayCommandTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-replay-cli-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { new[] { "--list", "--record", "a.replay" }, "--record and --replay go with a play; they cannot be used with --list." },
        { new[] { "--headless", "--autoplay", "--replay", "a.replay" }, "--replay plays the recorded keys; it cannot be combined with --autoplay." },
        { new[] { "--headless", "--record", "plays/" }, "--record needs the path of a file to write." },
        { new[] { "--headless", "--replay" }, "Required argument missing for option: '--replay'" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_replay_command_line_says_what_is_wrong_and_starts_nothing(string[] args, string message)
    {
        var game = new FakeGame();
        using var output = new StringWriter();
        using var error = new StringWriter();

        Assert.Equal(CadvaneCommand.UsageError, CadvaneCommand.Run(args, game, output, error));
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Empty(game.Headless);
        Assert.Empty(game.Windows);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("1.5")]
    public void A_recorded_headless_play_played_back_prints_the_same_result_line(string rate)
    {
        var replay = Path.Combine(m_Folder, "lazy.replay");

        // Played back at the rate it was recorded at, without being told.
        var (code, recorded, error) = Run("--headless", "--autoplay", "--song", "Lazy River", "--rate", rate, "--record", replay);
        Assert.True(code == 0, error);
        Assert.True(File.Exists(replay));

        (code, var played, error) = Run("--headless", "--replay", replay);

        Assert.True(code == 0, error);
        Assert.StartsWith("result: score=", ResultLine(recorded), StringComparison.Ordinal);
        Assert.Equal(ResultLine(recorded), ResultLine(played));
        Assert.Contains("song: Lazy River", played, StringComparison.Ordinal);
    }

    [Fact]
    public void A_practice_play_writes_no_replay_and_says_so()
    {
        var replay = Path.Combine(m_Folder, "practice.replay");

        var (code, _, error) = Run("--headless", "--autoplay", "--song", "Lazy River", "--practice-from", "20", "--loop-to", "30", "--record", replay);

        Assert.Equal(0, code);
        Assert.False(File.Exists(replay));
        Assert.Contains($"No replay was written to '{replay}': no whole play was finished.", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("truncated", CadvaneCommand.BadReplay, "is refused: it is truncated")]
    [InlineData("newer", CadvaneCommand.BadReplay, "is refused: it was written by a newer version")]
    [InlineData("other chart", DesktopGame.NoResult, "was recorded on another chart")]
    [InlineData("missing", CadvaneCommand.BadReplay, "cannot be read")]
    public void A_replay_that_cannot_be_played_is_one_message_naming_it_and_a_failing_exit_code(string damage, int exitCode, string message)
    {
        var replay = Path.Combine(m_Folder, "lazy.replay");
        Assert.Equal(0, Run("--headless", "--autoplay", "--song", "Lazy River", "--record", replay).Code);
        var text = File.ReadAllText(replay);
        switch (damage)
        {
            case "truncated": File.WriteAllText(replay, text[..(text.Length / 2)]); break;
            case "newer": File.WriteAllText(replay, text.Replace("\"format\":1", "\"format\":9", StringComparison.Ordinal)); break;
            case "other chart": File.WriteAllText(replay, System.Text.RegularExpressions.Regex.Replace(text, "\"song\":\"[0-9a-f]{64}\"", $"\"song\":\"{new string('e', 64)}\"")); break;
            default: File.Delete(replay); break;
        }

        var (code, output, error) = Run("--headless", "--replay", replay);

        Assert.Equal(exitCode, code);
        Assert.DoesNotContain("result:", output, StringComparison.Ordinal);
        var named = error.ReplaceLineEndings("\n").Split('\n').Where(l => l.Contains(replay, StringComparison.Ordinal)).ToArray();
        Assert.Contains(message, Assert.Single(named), StringComparison.Ordinal);
    }

    private static string ResultLine(string output) =>
        output.ReplaceLineEndings("\n").Split('\n').Single(l => l.StartsWith("result:", StringComparison.Ordinal));

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = CadvaneCommand.Run(args, new DesktopGame(GameInstall.Install), output, error);
        return (code, output.ToString(), error.ToString());
    }
}
