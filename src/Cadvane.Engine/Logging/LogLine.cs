namespace Cadvane.Engine.Logging;

/// <summary>One line of the game log, with the object it concerns, if any.</summary>
public sealed record LogLine(LogLevel Level, string Message, object? Context);
