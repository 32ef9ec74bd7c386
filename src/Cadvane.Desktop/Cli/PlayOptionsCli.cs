/*
 * Defines the play options of the command line, rejects bad values and combinations through a
 * validator, and turns the parse result into one PlayOptions. AddTo has to run before parsing,
 * because it registers both the options and Check on the root command; Read then works on the
 * result of that parse. The option fields double as lookup keys, so the instance that registered
 * them must also do the reading. Check and the reading methods tell a typed option from an absent
 * or defaulted one by its Implicit flag, not by its value.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Cadvane.App.Rules;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Desktop.Cli;

/// <summary>The options --rate R, --practice-from S, --loop-to S2, --rules NAME, --mods LIST and --seed N, checked and read into <see cref="PlayOptions"/>.</summary>
internal sealed class PlayOptionsCli
{
    /// <summary>
    /// The default factory makes an unset rate read as 1; its result is then marked implicit, so it
    /// does not count as given.
    /// </summary>
    private readonly Option<double> m_Rate = new("--rate")
    {
        Description = "Play the song at this rate, 0.5 to 2 in steps of 0.05, its pitch kept (no best score unless 1).",
        HelpName = "R",
        DefaultValueFactory = _ => 1,
    };

    private readonly Option<double> m_From = new("--practice-from")
    {
        Description = "Practice: start at this second of the song, after a short lead-in; earlier notes are left out and no best score is kept.",
        HelpName = "S",
    };

    private readonly Option<double> m_LoopTo = new("--loop-to")
    {
        Description = "With --practice-from: go back to the start point on reaching this second, until stopped.",
        HelpName = "S2",
    };

    private readonly Option<string> m_Rules = new("--rules")
    {
        Description = "Judge the play under these rules: " + JudgementRules.List + ".",
        HelpName = "NAME",
    };

    private readonly Option<string> m_Mods = new("--mods")
    {
        Description = "Play with these mods, comma-separated: " + PlayModNames.List + ". nofail and autoplay keep no best score.",
        HelpName = "LIST",
    };

    private readonly Option<int> m_Seed = new("--seed")
    {
        Description = "The seed of --mods random (the same seed gives the same lanes); by default a new one each run.",
        HelpName = "N",
    };

    public void AddTo(RootCommand root, Option<bool> list)
    {
        root.Options.Add(m_Rate);
        root.Options.Add(m_From);
        root.Options.Add(m_LoopTo);
        root.Options.Add(m_Rules);
        root.Options.Add(m_Mods);
        root.Options.Add(m_Seed);
        root.Validators.Add(result => Check(result, list));
    }

    /// <summary>
    /// Expects a parse without errors: ReadGiven reports nothing and turns mods it cannot parse
    /// into none.
    /// </summary>
    public PlayOptions Read(ParseResult parsed)
    {
        var options = ReadGiven(parsed);

        // Random lanes without a seed get a new one each run; everything else plays without one.
        return (options.Mods & PlayMods.Random) != 0 && parsed.GetResult(m_Seed) is not { Implicit: false }
            ? options with { Seed = Environment.TickCount }
            : options;
    }

    /// <summary>
    /// Null and 0 differ here: "--practice-from 0" gives 0, while leaving the option out gives
    /// null. Rules that are the game's own (IsOwn) also become null, the same as naming no rules.
    /// </summary>
    private PlayOptions ReadGiven(ParseResult parsed) => new()
    {
        Rate = (float)parsed.GetValue(m_Rate),
        PracticeFrom = parsed.GetResult(m_From) is { Implicit: false } ? parsed.GetValue(m_From) : null,
        LoopTo = parsed.GetResult(m_LoopTo) is { Implicit: false } ? parsed.GetValue(m_LoopTo) : null,
        Rules = JudgementRules.Find(parsed.GetValue(m_Rules)) is { IsOwn: false } rules ? rules.Name : null,
        Mods = PlayModNames.TryParse(parsed.GetValue(m_Mods), out var mods, out _) ? mods : PlayMods.None,
        Seed = parsed.GetResult(m_Seed) is { Implicit: false } ? parsed.GetValue(m_Seed) : 0,
    };

    private void Check(CommandResult result, Option<bool> list)
    {
        bool Given(Option option) => result.GetResult(option) is { Implicit: false };

        if (Given(list) && (Given(m_Rate) || Given(m_From) || Given(m_LoopTo) || Given(m_Rules) || Given(m_Mods) || Given(m_Seed)))
        {
            result.AddError("--list cannot be combined with other options.");
        }

        // The step test divides and looks at the distance to the nearest whole number. With a step
        // of 0.05, 1.15 gives about 23 and passes, while 1.12 gives 22.4 and fails. The small
        // tolerances absorb binary rounding, since 0.05 has no exact double.
        if (Given(m_Rate) && Value(result, m_Rate) is var rate
            && (!double.IsFinite(rate) || rate < PlayOptions.MinRate - 1e-9 || rate > PlayOptions.MaxRate + 1e-9
                || Math.Abs((rate / PlayOptions.RateStep) - Math.Round(rate / PlayOptions.RateStep)) > 1e-6))
        {
            result.AddError(string.Create(CultureInfo.InvariantCulture, $"--rate must be 0.5 to 2 in steps of 0.05 (got {rate})."));
        }

        if (Given(m_Rules) && JudgementRules.Find(Value(result, m_Rules)) is null)
        {
            result.AddError($"--rules must be one of: {JudgementRules.List} (got \"{Value(result, m_Rules)}\").");
        }

        if (Given(m_Mods) && !PlayModNames.TryParse(Value(result, m_Mods), out _, out var unknown))
        {
            result.AddError($"--mods takes names from: {PlayModNames.List} (\"{unknown}\" is none of them).");
        }

        if (Given(m_From) && Value(result, m_From) is var from && (!double.IsFinite(from) || from < 0))
        {
            result.AddError("--practice-from must be a number of seconds, 0 or more.");
        }

        // A loop end needs a start to be compared with, so the missing start is reported first and
        // the comparison runs only when both are given. An end equal to the start is refused too.
        if (Given(m_LoopTo) && !Given(m_From))
        {
            result.AddError("--loop-to ends a practice loop; use it with --practice-from S.");
        }
        else if (Given(m_LoopTo) && Value(result, m_LoopTo) is var to && (!double.IsFinite(to) || to <= Value(result, m_From)))
        {
            result.AddError("--loop-to must be a later second than --practice-from.");
        }
    }

    /// <summary>
    /// GetValue throws when the typed text does not convert, such as letters for a number;
    /// returning the default lets the remaining checks finish.
    /// </summary>
    private static T? Value<T>(CommandResult result, Option<T> option)
    {
        try
        {
            return result.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }
}
