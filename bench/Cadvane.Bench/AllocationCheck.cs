using System.Diagnostics;

namespace Cadvane.Bench;

/// <summary>
/// A quick steady-state check outside the benchmark runner: plays warm frames and prints the
/// bytes allocated and the time per frame. Exit code 1 when a frame allocates.
/// </summary>
internal static class AllocationCheck
{
    public static int Run()
    {
        var failed = false;
        foreach (var notes in new[] { 1_000, 10_000, 100_000 })
        {
            var scene = new PlayScene(notes, 0.1, PlayFrameBenchmark.MakeTemplate);
            scene.Start(10);
            failed |= Measure($"play, {notes} notes", scene.Frame, 5_000);
            if (scene.Player.State != Cadvane.Engine.Timeline.TimelinePlayState.Playing)
            {
                Console.WriteLine("  the song stopped during the measurement");
                failed = true;
            }
        }

        return failed ? 1 : 0;
    }

    internal static bool Measure(string what, Action frame, int frames)
    {
        for (var i = 0; i < 200; i++)
        {
            frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{what,-32} {bytes / (double)frames,10:0.##} B/frame {elapsed.TotalMicroseconds / frames,10:0.0} us/frame");
        return bytes > 0;
    }
}
