/*
 * Ranks log lines by severity; `GameLog.OfLevel` matches one level exactly, not as a minimum.
 */
namespace Cadvane.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
