namespace Cadvane.Server.Plays;

/// <summary>The rule sets plays are judged and ranked under: the game's own judgement and score tables.</summary>
public static class RuleSets
{
    public const string Standard = "standard-1";

    public static bool Known(string? name) => name == Standard;
}
