/*
 * Runs the command line in process and checks how a play is recorded to a file and played back, by
 * exit code, output and error text. Option sets that must be rejected go to a FakeGame, which
 * shows whether a play was started. The other cases use the Run helper, which gives a new
 * DesktopGame to CadvaneCommand. The damage cases share the text of one recording, each altering
 * its own copy before writing it to the test's folder and playing it.
 */
using System.Text.RegularExpressions;
using Cadvane.App.Headless;
using Cadvane.Desktop.Cli;

namespace Cadvane.Desktop.Tests.Cli;

public sealed class ReplayCommandTests : IDisposable
{
    // A headless play of "Lazy River" by the bot, recorded once for the cases that damage it.
    private static readonly Lazy<string> s_Recorded = new(() =>
    {
        // The recording is static and outlives any one test, so it can't use m_Folder. It gets its
        // own folder, deleted once the text is in memory. Lazy also keeps an exception from this
        // function, so a failed recording fails every case that asks for the text.
        var folder = Directory.CreateTempSubdirectory("cadvane-replay-cli-").FullName;
        try
        {
            var path = Path.Combine(folder, "lazy.replay");
            var (code, _, error) = Run("--headless", "--autoplay", "--song", "Lazy River", "--record", path);
            Assert.True(code == 0, error);
            return File.ReadAllText(path);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    });

    /// <summary>
    /// xUnit makes a new instance for each case, so every theory row starts with an empty folder
    /// and the fixed file names can't collide.
    /// </summary>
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
        // Both lists must be empty: the error has to come before either a headless play or a
        // window is asked of the game.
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
        // Checked before the comparison, so that two equal result lines without a score can't
        // pass.
        Assert.StartsWith("result: score=", ResultLine(recorded), StringComparison.Ordinal);
        Assert.Equal(ResultLine(recorded), ResultLine(played));
        Assert.Contains("song: Lazy River", played, StringComparison.Ordinal);
    }

    [Fact]
    public void A_practice_play_writes_no_replay_and_says_so()
    {
        var replay = Path.Combine(m_Folder, "practice.replay");

        var (code, _, error) = Run("--headless", "--autoplay", "--song", "Lazy River", "--practice-from", "20", "--loop-to", "30", "--record", replay);

        // A practice play that leaves no file still succeeds; only the error text tells the
        // player.
        Assert.Equal(0, code);
        Assert.False(File.Exists(replay));
        Assert.Contains($"No replay was written to '{replay}': no whole play was finished.", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("truncated", "is refused: it is truncated")]
    [InlineData("newer", "is refused: it was written by a newer version")]
    [InlineData("other chart", "was recorded on another chart")]
    [InlineData("missing", "cannot be read")]
    [InlineData("format is a list", "is refused: it is not a replay file")]
    [InlineData("time is a text", "is refused: it is corrupt: input 1 is not [seconds, key, 1 or 0]")]
    [InlineData("a lane more", "was recorded on 4 lanes, but \"Lazy River\" is played on 3")]
    [InlineData("lane past the chart", "is refused: it is corrupt: input 1 has key 3")]
    [InlineData("unknown song", "is refused: it was recorded on \"Lazy Lake\", which is not among the songs")]
    [InlineData("a folder", "cannot be read: it is a folder")]
    public void A_replay_that_cannot_be_played_is_one_message_naming_it_and_exit_code_5(string damage, string message)
    {
        var replay = Path.Combine(m_Folder, "lazy.replay");
        var text = s_Recorded.Value;
        // Captures the first input's time and key and stops after the key's comma. In
        // "inputs":[[1.25,0,1] the match ends after 0, with groups 1.25 and 0, so a replacement
        // leaves the input's last value and all later inputs untouched.
        var firstInput = Regex.Match(text, "\"inputs\":\\[\\[([^,\\]]+),([^,\\]]+),");
        Assert.True(firstInput.Success, text);
        switch (damage)
        {
            case "truncated": text = text[..(text.Length / 2)]; break;
            case "newer": text = text.Replace("\"format\":1", "\"format\":9", StringComparison.Ordinal); break;
            // The replacement is still 64 hexadecimal digits, so the value stays well formed and
            // only names a different chart.
            case "other chart": text = Regex.Replace(text, "\"song\":\"[0-9a-f]{64}\"", $"\"song\":\"{new string('e', 64)}\""); break;
            case "format is a list": text = "{\"format\":[]}"; break;
            case "time is a text": text = text.Replace(firstInput.Value, $"\"inputs\":[[\"{firstInput.Groups[1].Value}\",{firstInput.Groups[2].Value},", StringComparison.Ordinal); break;
            // Only the list of keys grows, from three to four; the inputs stay as recorded, so the
            // lane count is what must be refused.
            case "a lane more": text = text.Replace("\"keys\":\"F Space J\"", "\"keys\":\"F Space J K\"", StringComparison.Ordinal); break;
            // Keys count from 0, so on three lanes 0 to 2 are valid and 3 is the first one past
            // the chart. The message counts inputs from 1.
            case "lane past the chart": text = text.Replace(firstInput.Value, $"\"inputs\":[[{firstInput.Groups[1].Value},3,", StringComparison.Ordinal); break;
            case "unknown song": text = text.Replace("\"name\":\"Lazy River\"", "\"name\":\"Lazy Lake\"", StringComparison.Ordinal); break;
            // Reached by "missing" and "a folder". Their text is never written; emptying it only
            // lets the check below pass.
            default: text = string.Empty; break;
        }

        // Replace returns the text unchanged when it finds nothing. If the recording's format
        // changes so that a pattern no longer matches, the case stops here instead of playing an
        // undamaged file.
        Assert.NotEqual(s_Recorded.Value, text);
        if (damage == "a folder")
        {
            // A folder takes the file's place at the same path. For "missing" nothing is created
            // there at all.
            Directory.CreateDirectory(replay);
        }
        else if (damage != "missing")
        {
            File.WriteAllText(replay, text);
        }

        var (code, output, error) = Run("--headless", "--replay", replay);

        Assert.Equal(CadvaneCommand.BadReplay, code);
        Assert.DoesNotContain("result:", output, StringComparison.Ordinal);
        var lines = error.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Single fails on a second non-empty line, so a stack trace or an extra message breaks the
        // test even when the expected text is present.
        Assert.Contains(message, Assert.Single(lines), StringComparison.Ordinal);
        Assert.Contains(replay, lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Single throws when there is no result line or more than one, so callers also check that a
    /// run printed exactly one.
    /// </summary>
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
