using Cadvane.App.Rules;

namespace Cadvane.App.Online;

/// <summary>
/// The names the score server ranks plays under, one leaderboard each: "standard-1" for the game's
/// own rules, and every other rule set by the game's own name for it ("osu-od8", "itg", "j4"). A
/// name is taken only as the game writes it, so one rule set never has two leaderboards.
/// </summary>
public static class OnlineRuleSet
{
    public const string Standard = "standard-1";

    /// <summary>The names as help lists them.</summary>
    public const string List = "standard-1, osu-od0 to osu-od10, itg, j4";

    /// <summary>The rule set a play under the game's rules named <paramref name="gameRules"/> is ranked in; null for rules the game does not know.</summary>
    public static string? Of(string? gameRules) => JudgementRules.Find(gameRules) is { } rules ? rules.IsOwn ? Standard : rules.Name : null;

    /// <summary>The game's rules of the rule set <paramref name="name"/>; null for a name that is not one.</summary>
    public static JudgementRules? Rules(string? name)
    {
        if (name == Standard)
        {
            return JudgementRules.Own;
        }

        return JudgementRules.Find(name) is { IsOwn: false } rules && string.Equals(rules.Name, name, StringComparison.Ordinal) ? rules : null;
    }
}
