/*
 * Feeds argument lists to CadvaneCommand.Run inside the test process and checks the exit code, the
 * two text streams and what reached the game. A FakeGame stands behind the command, so a request
 * that gets through is recorded in one of its two lists and nothing is played. The tables pair
 * arguments with an expected refusal or an expected CliRequest, and the theories send each row
 * through the local Run helper. The skipped-songs test calls the command directly, because it
 * needs a game with SongProblems set.
 */
using Cadvane.Desktop.Cli;

namespace Cadvane.Desktop.Tests.Cli;

public class CadvaneCommandTests
{
    /// <summary>
    /// Each row holds the arguments, the exit code and a piece of the error text. Code 1 is a usage
    /// error; code 2 is a well-formed request for a song the game does not list. "soon" already
    /// fails to parse as a value, while -1 and NaN do parse as numbers and have to be refused by
    /// the range rule.
    /// </summary>
    public static TheoryData<string[], int, string> BadCommandLines => new()
    {
        { new[] { "--bogus" }, 1, "Unrecognized command or argument '--bogus'" },
        { new[] { "extra" }, 1, "Unrecognized command or argument 'extra'" },
        { new[] { "--song" }, 1, "Required argument missing for option: '--song'" },
        { new[] { "--song", " " }, 1, "--song needs the name of a song (see --list)." },
        { new[] { "--song", "Nope" }, 2, "Unknown song \"Nope\". The songs are:\n  Demo Song\n  Second Wind" },
        { new[] { "--list", "--autoplay" }, 1, "--list cannot be combined with other options." },
        { new[] { "--headless", "--screenshot", "shot.png" }, 1, "--screenshot and --at need a window; they cannot be used with --headless." },
        { new[] { "--at", "3" }, 1, "--at gives the time of a screenshot; use it with --screenshot FILE." },
        { new[] { "--screenshot", "shot.png", "--at", "soon" }, 1, "Cannot parse argument 'soon' for option '--at'" },
        { new[] { "--screenshot", "shot.png", "--at", "-1" }, 1, "--at must be a number of seconds, 0 or more." },
        { new[] { "--screenshot", "shot.png", "--at", "NaN" }, 1, "--at must be a number of seconds, 0 or more." },
        { new[] { "--screenshot", "shots/" }, 1, "--screenshot needs the path of a .png file to write; 'shots/' is not one." },
        { new[] { "--screenshot", "shot.jpg" }, 1, "--screenshot needs the path of a .png file to write; 'shot.jpg' is not one." },
        { new[] { "--autoplay", "yes" }, 1, "Unrecognized command or argument 'yes'" },
        { new[] { "--headless", "--end-screenshot", "end.png" }, 1, "--end-screenshot needs a window; it cannot be used with --list or --headless." },
        { new[] { "--end-screenshot", "end.bmp" }, 1, "--end-screenshot needs the path of a .png file to write." },
        { new[] { "--scene", " " }, 1, "--scene needs the name of a scene, e.g. Calibration." },
        { new[] { "--scene", "Calibration", "--song", "Second Wind" }, 1, "--scene opens a scene in the window; it cannot be used with --list, --song or --headless." },
        { new[] { "--headless", "--scene", "Calibration" }, 1, "--scene opens a scene in the window; it cannot be used with --list, --song or --headless." },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_says_what_is_wrong_and_starts_nothing(string[] args, int exitCode, string message)
    {
        var (code, output, error, game) = Run(args);

        Assert.Equal(exitCode, code);
        // The unknown-song message spans several lines, so line endings are brought to \n before
        // the search.
        Assert.Contains(message, error.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        // Only usage errors owe the player the usage text; the "Nope" row exits with 2 and skips
        // this check.
        if (exitCode == CadvaneCommand.UsageError)
        {
            // The streams are joined, so the usage text may be printed on either one.
            Assert.Contains("Usage:", output + error, StringComparison.Ordinal);
        }

        // A refusal has to come before any run starts, so neither list may hold a request.
        Assert.Empty(game.Windows);
        Assert.Empty(game.Headless);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (code, output, _, game) = Run("--help");

        Assert.Equal(0, code);
        // Options are searched together with the names of their values, and "itg, j4" and "fadein"
        // stand for the listed rules and mods, so help that names an option without its values
        // fails too.
        foreach (var option in new[] { "--list", "--song <NAME>", "--autoplay", "--headless", "--screenshot <FILE>", "--at <SECONDS>", "--rules <NAME>", "--mods <LIST>", "itg, j4", "fadein", "--help" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }

        Assert.Empty(game.Windows);
    }

    [Fact]
    public void List_prints_one_song_a_line()
    {
        var (code, output, error, _) = Run("--list");

        Assert.Equal(0, code);
        // The whole output is compared, so a heading or a count added to the list would break
        // this.
        Assert.Equal("Demo Song\nSecond Wind\n", output.ReplaceLineEndings("\n"));
        Assert.Empty(error);
    }

    /// <summary>
    /// Each row holds the arguments, the request they must become, and whether it goes to the
    /// headless run. No arguments at all give a default request for the window. "demo song" finds
    /// "Demo Song" despite its case, yet the request keeps the spelling that was typed.
    /// </summary>
    public static TheoryData<string[], CliRequest, bool> GoodCommandLines => new()
    {
        { Array.Empty<string>(), new CliRequest(), false },
        { new[] { "--song", "demo song", "--autoplay" }, new CliRequest { Song = "demo song", Autoplay = true }, false },
        { new[] { "--screenshot", "shot.png" }, new CliRequest { ScreenshotPath = "shot.png" }, false },
        { new[] { "--autoplay", "--screenshot", "shot.png", "--at", "2.5" }, new CliRequest { Autoplay = true, ScreenshotPath = "shot.png", ScreenshotAt = 2.5 }, false },
        { new[] { "--headless", "--autoplay" }, new CliRequest { Headless = true, Autoplay = true }, true },
        { new[] { "--autoplay", "--end-screenshot", "end.png" }, new CliRequest { Autoplay = true, EndScreenshotPath = "end.png" }, false },
        { new[] { "--headless", "--song", "Second Wind" }, new CliRequest { Headless = true, Song = "Second Wind" }, true },
        { new[] { "--scene", "Calibration", "--screenshot", "cal.png", "--at", "20" }, new CliRequest { Scene = "Calibration", ScreenshotPath = "cal.png", ScreenshotAt = 20 }, false },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void A_good_command_line_runs_the_game_as_asked(string[] args, CliRequest expected, bool headless)
    {
        var (code, _, error, game) = Run(args);

        Assert.Equal(0, code);
        Assert.Empty(error);
        // Single demands exactly one run, and comparing the whole request also catches a property
        // that was set without being asked for.
        Assert.Equal(expected, Assert.Single(headless ? game.Headless : game.Windows));
        Assert.Empty(headless ? game.Windows : game.Headless);
    }

    [Fact]
    public void Skipped_songs_are_reported_after_the_list_and_as_the_reason_a_song_is_not_there()
    {
        // Two errors and one warning: the list reports all three, the unknown-song message only
        // the errors.
        string[] problems =
        [
            "/songs/Broken Song/broken.sm:4:7: error: #BPMS: '4=x' is not a beat=number pair",
            "/songs/Other/other.osu:1: error: empty file: no 'osu file format vN' header",
            "/songs/Fine/fine.sm:3: warning: unknown tag #SHAPE is ignored",
        ];
        var game = new FakeGame { SongProblems = problems };
        using (var output = new StringWriter())
        using (var error = new StringWriter())
        {
            // Skipped files do not make the list fail: the exit code stays 0 and the problems go
            // to the error stream, leaving the output as plain song names.
            Assert.Equal(0, CadvaneCommand.Run(["--list"], game, output, error));
            Assert.Equal("Demo Song\nSecond Wind\n", output.ToString().ReplaceLineEndings("\n"));
            Assert.Equal(string.Join("\n", problems) + "\n", error.ToString().ReplaceLineEndings("\n"));
        }

        using (var output = new StringWriter())
        using (var error = new StringWriter())
        {
            // The name asked for differs in case from the folder "Broken Song" and carries a chart
            // name in brackets; it must still be matched to the first problem.
            Assert.Equal(CadvaneCommand.UnknownSong, CadvaneCommand.Run(["--song", "broken song [dance-single Hard]"], game, output, error));
            // The matching error comes first as the likely reason, the unrelated one follows under
            // its own heading, and the #SHAPE warning is left out. EndsWith also proves that
            // nothing is printed after them.
            Assert.EndsWith(
                $"\"broken song [dance-single Hard]\" may be a song that failed to load:\n  {problems[0]}\nOther files skipped over errors:\n  {problems[1]}\n",
                error.ToString().ReplaceLineEndings("\n"), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Runs the command on a new FakeGame, so the requests a test sees come from this call alone.
    /// The writers are read out before they are disposed.
    /// </summary>
    private static (int Code, string Output, string Error, FakeGame Game) Run(params string[] args)
    {
        var game = new FakeGame();
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = CadvaneCommand.Run(args, game, output, error);
        return (code, output.ToString(), error.ToString(), game);
    }
}
