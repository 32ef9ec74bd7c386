namespace Cadvane.App.Online;

/// <summary>
/// A chart's leaderboard as the score server last sent it, under one rule set and key count: the
/// top entries, best first, and the logged-in player's own best and place (null when they have
/// none there or are not logged in). <see cref="Offline"/> when the server could not be asked.
/// </summary>
public sealed record OnlineBoard(bool Offline, IReadOnlyList<BoardEntry> Top, BoardEntry? Own)
{
    public static readonly OnlineBoard Unreachable = new(true, Array.Empty<BoardEntry>(), null);
}
