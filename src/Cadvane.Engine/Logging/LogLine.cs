namespace Cadvane.Engine.Logging;

/// <summary>
/// One line of the game log, with the object it concerns, if any. A line meant for the player
/// (<see cref="ForPlayer"/>) is also shown in the game as a notice and kept in its message list.
/// </summary>
public sealed record LogLine(LogLevel Level, string Message, object? Context, bool ForPlayer = false);
