using System.Diagnostics;
using Cadvane.App.Library;
using Cadvane.App.Library.SongJson;

namespace Cadvane.Bench.Fuzz;

/// <summary>
/// Reads mutated charts the way the game and the command line do (decoding and the reader, timed;
/// then the check's summary and the import's song file) and notes any input that throws, takes more than
/// <see cref="MaxSeconds"/> or allocates more than <see cref="MaxBytesPerByte"/> bytes per byte of
/// input (counted from at least <see cref="SmallInput"/> bytes, as every read has a small fixed cost).
/// </summary>
internal static class ChartFuzz
{
    public const double MaxSeconds = 2;
    public const int MaxBytesPerByte = 50;
    public const int SmallInput = 16 * 1024;

    /// <summary>One input and what reading it cost; <see cref="Fault"/> is set when a reader threw.</summary>
    public sealed record Outcome(int Index, string Name, int Size, double Seconds, long Allocated, string? Fault)
    {
        public double PerByte => (double)Allocated / Math.Max(Size, SmallInput);

        public bool Over => Fault is not null || Seconds > MaxSeconds || PerByte > MaxBytesPerByte;
    }

    public static Outcome Read(int index, string name, byte[] bytes)
    {
        string? fault = null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        var seconds = 0.0;
        var allocated = 0L;
        try
        {
            var result = ChartFile.ReadBytes(name, bytes, catchFaults: false);
            seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var problem in result.Problems)
            {
                // The song file reader reports its own faults as a problem.
                if (problem.Line == 0 && problem.Message.StartsWith("cannot be read: ", StringComparison.Ordinal))
                {
                    fault = problem.Message;
                }
            }

            // What the check and the import do with the charts must not throw either; it is not part of the reading's cost.
            foreach (var chart in result.Charts)
            {
                _ = ChartSummary.Line(chart);
                _ = ChartSummary.Details(chart).Count();
                _ = SongFile.Write(chart);
            }
        }
        catch (Exception ex)
        {
            fault = $"{ex.GetType().Name}: {ex.Message}";
        }

        if (seconds == 0)
        {
            seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return new Outcome(index, name, bytes.Length, seconds, allocated, fault);
    }
}
