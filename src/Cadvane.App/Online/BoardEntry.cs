namespace Cadvane.App.Online;

/// <summary>One line of a leaderboard: the player's place, name, best score and its accuracy in percent (null when the server has none).</summary>
public sealed record BoardEntry(long Place, string Name, float Score, float? Accuracy);
