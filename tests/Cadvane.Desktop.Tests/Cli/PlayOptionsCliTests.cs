/*
 * Checks how the rate, practice, rules and mods options are refused or turned into PlayOptions.
 * Each table row goes through Run, which calls CadvaneCommand with a new FakeGame; a refusal must
 * leave both of its request lists empty, and a good line must leave one request in the expected
 * list.
 */
using Cadvane.Desktop.Cli;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Desktop.Tests.Cli;

public class PlayOptionsCliTests
{
    /// <summary>
    /// The rate is tested for range and for step: 3 is above 2, and 1.23 / 0.05 = 24.6 is no whole
    /// step. A loop needs a start, and its end must be strictly later, so 30 to 30 is refused. An
    /// unknown mod is quoted in the message.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { new[] { "--rate", "3" }, "--rate must be 0.5 to 2 in steps of 0.05 (got 3)." },
        { new[] { "--rate", "1.23" }, "--rate must be 0.5 to 2 in steps of 0.05 (got 1.23)." },
        { new[] { "--rate", "NaN" }, "--rate must be 0.5 to 2 in steps of 0.05 (got NaN)." },
        { new[] { "--rate", "fast" }, "Cannot parse argument 'fast' for option '--rate'" },
        { new[] { "--practice-from", "-4" }, "--practice-from must be a number of seconds, 0 or more." },
        { new[] { "--loop-to", "20" }, "--loop-to ends a practice loop; use it with --practice-from S." },
        { new[] { "--practice-from", "30", "--loop-to", "30" }, "--loop-to must be a later second than --practice-from." },
        { new[] { "--list", "--rate", "1.5" }, "--list cannot be combined with other options." },
        { new[] { "--rules", "sm9" }, "--rules must be one of: standard (the game's own), osu-od0 to osu-od10" },
        { new[] { "--mods", "mirror,upside" }, "--mods takes names from: nofail, mirror, random, sudden, hidden, fadein, constant, autoplay (\"upside\" is none of them)." },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_rate_or_practice_point_says_what_is_wrong_and_starts_nothing(string[] args, string message)
    {
        var (code, error, game) = Run(args);

        Assert.Equal(CadvaneCommand.UsageError, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Empty(game.Windows);
        Assert.Empty(game.Headless);
    }

    /// <summary>
    /// Rules and mods are read without regard to case, and "ITG" is stored as "itg". Naming a
    /// default, as --rate 1 or --rules standard does, must give the same options as
    /// PlayOptions.Normal.
    /// </summary>
    public static TheoryData<string[], PlayOptions, bool> GoodCommandLines => new()
    {
        { new[] { "--song", "Demo Song", "--rate", "1.5" }, new PlayOptions { Rate = 1.5f }, false },
        { new[] { "--headless", "--autoplay", "--rate", "0.75", "--practice-from", "30" }, new PlayOptions { Rate = 0.75f, PracticeFrom = 30 }, true },
        { new[] { "--headless", "--practice-from", "12.5", "--loop-to", "20" }, new PlayOptions { PracticeFrom = 12.5, LoopTo = 20 }, true },
        { new[] { "--headless", "--rate", "1" }, PlayOptions.Normal, true },
        { new[] { "--headless", "--rules", "ITG", "--mods", "nofail,Mirror", "--seed", "5" }, new PlayOptions { Rules = "itg", Mods = PlayMods.NoFail | PlayMods.Mirror, Seed = 5 }, true },
        { new[] { "--song", "Demo Song", "--rules", "osu-od8.5", "--mods", "hidden" }, new PlayOptions { Rules = "osu-od8.5", Mods = PlayMods.Hidden }, false },
        { new[] { "--headless", "--rules", "standard" }, PlayOptions.Normal, true },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Rate_and_practice_reach_the_window_and_the_headless_play(string[] args, PlayOptions expected, bool headless)
    {
        var (code, error, game) = Run(args);

        Assert.Equal(0, code);
        Assert.Empty(error);
        // Only the PlayOptions are compared, so the rows need not repeat the song or the autoplay
        // flag.
        Assert.Equal(expected, Assert.Single(headless ? game.Headless : game.Windows).PlayOptions);
    }

    /// <summary>
    /// Leaves out the normal output, which no test here looks at, and brings the line endings of
    /// the error text to \n.
    /// </summary>
    private static (int Code, string Error, FakeGame Game) Run(params string[] args)
    {
        var game = new FakeGame();
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = CadvaneCommand.Run(args, game, output, error);
        return (code, error.ToString().ReplaceLineEndings("\n"), game);
    }
}
