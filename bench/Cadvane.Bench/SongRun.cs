using System.Diagnostics;

namespace Cadvane.Bench;

/// <summary>
/// "song": plays the three-minute tap song (see <see cref="SongScene"/>) from start to end, a few
/// times, each in a fresh world, and prints wall-clock seconds, microseconds per update, the ratio
/// to real time, bytes allocated and the judgement counts. "--runs N" sets the number of plays
/// (3), "--breakdown" adds the time spent in each phase of the frame. Exit code 1 when a play
/// does not judge every note perfect.
/// </summary>
internal static class SongRun
{
    public static int Run(string[] args)
    {
        var runs = 3;
        var breakdown = false;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
            {
                runs = n;
                i++;
            }
            else if (args[i] == "--breakdown")
            {
                breakdown = true;
            }
            else
            {
                Console.Error.WriteLine($"song: unknown option '{args[i]}' (options: --runs N, --breakdown)");
                return 2;
            }
        }

        Console.WriteLine($"{SongScene.Notes} tap notes on {SongScene.Lanes} lanes, {SongScene.SongLength} s of music, "
            + $"{1 / SongScene.UpdateStep:0} updates/s, 512-frame buffers at 48 kHz");
        var music = SongScene.MakeMusic();
        var failed = false;
        var best = double.MaxValue;
        var bestWarm = double.MaxValue;
        var first = 0.0;
        for (var run = 1; run <= runs; run++)
        {
            var scene = new SongScene(music);
            scene.Probes.Enabled = breakdown;
            var limit = (long)((SongScene.SongLength + 5) / SongScene.UpdateStep);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            scene.Start();
            while (scene.Playing && scene.Updates < limit)
            {
                scene.Update();
            }

            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var played = scene.Updates * SongScene.UpdateStep;
            best = Math.Min(best, seconds);
            bestWarm = run == 1 ? bestWarm : Math.Min(bestWarm, seconds);
            first = run == 1 ? seconds : first;
            Console.WriteLine($"run {run}: {seconds,6:0.000} s for {played:0.0} s of song, {seconds * 1e6 / scene.Updates,6:0.00} us/update, "
                + $"{played / seconds,6:0.0} x real time, {bytes / 1024.0:0} KiB allocated");
            Console.WriteLine($"  {scene.Judged}");
            if (breakdown)
            {
                for (var p = 0; p < FrameProbes.Names.Length; p++)
                {
                    Console.WriteLine($"  {FrameProbes.Names[p],-44} {scene.Probes.Elapsed(p).TotalMicroseconds / scene.Updates,7:0.00} us/update");
                }
            }

            if (scene.Playing)
            {
                Console.WriteLine("  the song did not end");
                failed = true;
            }

            if (scene.Judged.Total != SongScene.Notes || scene.Judged.Perfect != SongScene.Notes)
            {
                Console.WriteLine($"  expected {SongScene.Notes} perfect judgements");
                failed = true;
            }
        }

        Console.WriteLine($"best: {best:0.000} s, {SongScene.SongLength / best:0.0} x real time");

        // The targets: the first play in a process within 0.3 s, a warm one within 0.2 s (900 x real time).
        var warm = runs > 1 ? $"best warm play {bestWarm:0.000} s (target 0.2 s: {(bestWarm <= 0.2 ? "met" : "missed")})" : "no warm play (--runs 1)";
        Console.WriteLine($"targets: first play {first:0.000} s (target 0.3 s: {(first <= 0.3 ? "met" : "missed")}), {warm}");
        return failed ? 1 : 0;
    }
}
