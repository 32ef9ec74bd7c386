namespace Cadvane.App.Online;

/// <summary>Which leaderboard: a chart by its hash, a rule set's name on the server and a key count. Made once when the chooser's selection settles.</summary>
public sealed record BoardRequest(string Chart, string RuleSet, int Keys);
