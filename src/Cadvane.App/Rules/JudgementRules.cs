using System.Globalization;

namespace Cadvane.App.Rules;

/// <summary>
/// The judgement rules a player can play under: the game's own table (judged in percent of each
/// note kind's window), and rule sets judged by milliseconds off the beat with the timing windows
/// and weights other rhythm games publish: osu!mania by overall difficulty, StepMania/ITG and
/// Etterna's J4. A hit further off than a rule set's widest window is a miss under it.
/// </summary>
public sealed class JudgementRules
{
    /// <summary>The game's own rules: the name plays and records use for it.</summary>
    public const string OwnName = "standard";

    public const string OsuPrefix = "osu-od";

    private static readonly JudgementRules s_Own = new(OwnName, "Standard", Array.Empty<RuleWindow>(), 0);

    private static readonly JudgementRules s_Itg = new("itg", "StepMania ITG", new RuleWindow[]
    {
        new("Fantastic", 21.5, 5, false),
        new("Excellent", 43, 4, false),
        new("Great", 102, 2, false),
        new("Decent", 135, 0, true),
        new("Way Off", 180, -6, true),
    }, -12);

    private static readonly JudgementRules s_J4 = new("j4", "Etterna J4", new RuleWindow[]
    {
        new("Marvelous", 22.5, 2, false),
        new("Perfect", 45, 2, false),
        new("Great", 90, 1, false),
        new("Good", 135, 0, true),
        new("Bad", 180, -4, true),
    }, -8);

    private JudgementRules(string name, string title, IReadOnlyList<RuleWindow> windows, float missScore)
    {
        Name = name;
        Title = title;
        Windows = windows;
        MissScore = missScore;
    }

    public string Name { get; }

    /// <summary>As the screens show it: "osu!mania OD 8".</summary>
    public string Title { get; }

    /// <summary>The judgements from the tightest window out; empty for the game's own rules.</summary>
    public IReadOnlyList<RuleWindow> Windows { get; }

    /// <summary>The points of a miss (a penalty when negative).</summary>
    public float MissScore { get; }

    public bool IsOwn => Windows.Count == 0;

    /// <summary>The widest window in milliseconds: the edge of a hit.</summary>
    public double WidestMs => IsOwn ? 0 : Windows[^1].Ms;

    public static JudgementRules Own => s_Own;

    /// <summary>The names players type, as help lists them.</summary>
    public static string List => $"{OwnName} (the game's own), {OsuPrefix}0 to {OsuPrefix}10 (osu!mania by overall difficulty, e.g. {OsuPrefix}8), itg, j4";

    /// <summary>The rule set of <paramref name="name"/> (case-insensitive; null or empty: the game's own); null when there is none.</summary>
    public static JudgementRules? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || string.Equals(name, OwnName, StringComparison.OrdinalIgnoreCase))
        {
            return s_Own;
        }

        if (string.Equals(name, s_Itg.Name, StringComparison.OrdinalIgnoreCase))
        {
            return s_Itg;
        }

        if (string.Equals(name, s_J4.Name, StringComparison.OrdinalIgnoreCase))
        {
            return s_J4;
        }

        if (name.StartsWith(OsuPrefix, StringComparison.OrdinalIgnoreCase)
            && double.TryParse(name.AsSpan(OsuPrefix.Length), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var od)
            && od is >= 0 and <= 10)
        {
            return Osu(Math.Round(od, 1));
        }

        return null;
    }

    /// <summary>
    /// osu!mania's windows at overall difficulty <paramref name="od"/> (0 to 10); only a miss breaks
    /// the chain. A press past the 50's window is a miss, as a press inside its miss window is there.
    /// </summary>
    public static JudgementRules Osu(double od)
    {
        var text = od.ToString("0.#", CultureInfo.InvariantCulture);
        return new JudgementRules(OsuPrefix + text, "osu!mania OD " + text, new RuleWindow[]
        {
            new("MAX", 16, 320, false),
            new("300", 64 - (3 * od), 300, false),
            new("200", 97 - (3 * od), 200, false),
            new("100", 127 - (3 * od), 100, false),
            new("50", 151 - (3 * od), 50, false),
        }, 0);
    }

    /// <summary>The judgement of a hit <paramref name="ms"/> off the beat (either side), or null for a miss.</summary>
    public RuleWindow? Judge(double ms)
    {
        var off = Math.Abs(ms);
        foreach (var window in Windows)
        {
            if (off <= window.Ms)
            {
                return window;
            }
        }

        return null;
    }
}
