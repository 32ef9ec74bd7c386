using System.Diagnostics;

namespace Cadvane.Engine.Time;

/// <summary>Real time from a monotonic stopwatch, for the desktop.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long m_Start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - m_Start) / (double)Stopwatch.Frequency;
}
