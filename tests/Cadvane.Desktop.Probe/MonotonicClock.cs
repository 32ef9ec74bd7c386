using System.Diagnostics;
using Cadvane.Engine.Time;

namespace Cadvane.Desktop.Probe;

/// <summary>The system's monotonic clock itself, so another process can place moments on it.</summary>
internal sealed class MonotonicClock : IClock
{
    public double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
