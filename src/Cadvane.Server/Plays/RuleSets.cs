using Cadvane.App.Online;
using Cadvane.App.Rules;

namespace Cadvane.Server.Plays;

/// <summary>
/// The rule sets plays are judged and ranked under, each ranked on its own: the game's own tables
/// as "standard-1", and every other rule set the game offers by its name (see <see cref="OnlineRuleSet"/>).
/// </summary>
public static class RuleSets
{
    public const string Standard = OnlineRuleSet.Standard;

    public static bool Known(string? name) => OnlineRuleSet.Rules(name) is not null;

    /// <summary>The game's rules a rule set's plays are judged under; null for a name this server does not rank.</summary>
    public static JudgementRules? Rules(string? name) => OnlineRuleSet.Rules(name);
}
