namespace Cadvane.Engine.Logging;

/// <summary>
/// Information, warning and error lines. The latest lines are kept for tests and tools; a sink
/// (console, log file) can listen to every line as it is written.
/// </summary>
public sealed class GameLog
{
    private const int c_KeptLines = 10_000;
    private readonly List<LogLine> m_Lines = new();

    /// <summary>Raised for every line as it is written.</summary>
    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines => m_Lines;

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>
    /// A warning the player should see: written to the log like any line, and marked so the
    /// game shows it as a notice and keeps it in the list of messages.
    /// </summary>
    public void PlayerWarning(string message, object? context = null) => Write(LogLevel.Warning, message, context, forPlayer: true);

    /// <summary>An error the player should see (see <see cref="PlayerWarning"/>).</summary>
    public void PlayerError(string message, object? context = null) => Write(LogLevel.Error, message, context, forPlayer: true);

    public IEnumerable<LogLine> OfLevel(LogLevel level) => m_Lines.Where(l => l.Level == level);

    public void Clear() => m_Lines.Clear();

    public void Write(LogLevel level, string message, object? context, bool forPlayer = false)
    {
        var line = new LogLine(level, message, context, forPlayer);
        if (m_Lines.Count >= c_KeptLines)
        {
            m_Lines.RemoveRange(0, c_KeptLines / 2);
        }

        m_Lines.Add(line);
        LineWritten?.Invoke(line);
    }
}
