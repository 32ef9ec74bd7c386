using Cadvane.Engine.Logging;

namespace Cadvane.App.Notices;

/// <summary>
/// One notice waiting or on screen: its text, how many messages it stands for, and how long it
/// has been shown. A notice is shown for <see cref="PlayerMessages.ShowSeconds"/> in all, counted
/// only while some area shows it.
/// </summary>
public sealed class Notice
{
    internal Notice(LogLevel level, string text, string? group)
    {
        Level = level;
        Text = text;
        Group = group;
        Count = 1;
    }

    public LogLevel Level { get; internal set; }

    public string Text { get; internal set; }

    /// <summary>How many messages this notice stands for.</summary>
    public int Count { get; internal set; }

    /// <summary>Seconds it has been on screen since it last changed.</summary>
    public double Shown { get; internal set; }

    internal string? Group { get; }

    internal void Refresh(LogLevel level, string text)
    {
        if (level > Level)
        {
            Level = level;
        }

        Text = text;
        Shown = 0;
    }
}
