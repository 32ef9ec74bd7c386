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

        foreach (var longClip in LongClipFrameBenchmark.LongClips)
        {
            var scene = LongClipFrameBenchmark.MakeScene(longClip);
            failed |= Measure($"play at 400 s, 20000 + {longClip} s clip", scene.Frame, 5_000);
        }

        long bytes;
        TimeSpan elapsed;
        foreach (var scored in new[] { false, true })
        {
            var dense = new DenseInputScene(40_000, 0.0625, scored);
            dense.Start(10);

            // Pop-ups live half a second: let every row's pool grow to the most alive at once.
            for (var i = 0; scored && i < 2_000; i++)
            {
                dense.Frame();
            }

            var judgedBefore = dense.Judgements;
            var missedBefore = dense.Misses;
            (bytes, elapsed) = MeasureRaw(dense.Frame, 5_000);
            var judged = dense.Judgements - judgedBefore;
            var missed = dense.Misses - missedBefore;
            var what = scored ? "dense taps, scored, pop-ups" : "dense taps, scripted keys";
            Console.WriteLine($"{what,-32} {bytes / 5_000.0,10:0.##} B/frame {elapsed.TotalMicroseconds / 5_000,10:0.0} us/frame");
            Console.WriteLine($"  {judged} judged, {missed} missed");
            failed |= bytes > 0 || judged == 0;
        }

        // The hit-error bar under every judgement: its ticks are reused, so a tick costs nothing.
        var barred = HitErrorBarScene.Make(40_000, 0.0625);
        barred.Start(10);
        for (var i = 0; i < 2_000; i++)
        {
            barred.Frame();
        }

        var barJudged = barred.Judgements;
        (bytes, elapsed) = MeasureRaw(barred.Frame, 5_000);
        Console.WriteLine($"{"dense taps, hit-error bar",-32} {bytes / 5_000.0,10:0.##} B/frame {elapsed.TotalMicroseconds / 5_000,10:0.0} us/frame");
        Console.WriteLine($"  {barred.Judgements - barJudged} judged");
        failed |= bytes > 0 || barred.Judgements == barJudged;

        var single = new JudgementScene();
        (bytes, elapsed) = MeasureRaw(single.Judge, 100_000);
        Console.WriteLine($"{"one judgement (tap press)",-32} {bytes / 100_000.0,10:0.##} B/judgement {elapsed.TotalNanoseconds / 100_000,6:0} ns/judgement");
        failed |= bytes > 0 || single.Judgements < 100_000;

        // Each step: one pop-up shown and played out until it is back in the pool (8 frames).
        var feedback = new FeedbackScene();
        (bytes, elapsed) = MeasureRaw(feedback.Appear, 10_000);
        Console.WriteLine($"{"pop-up appearance, 8 frames",-32} {bytes / 10_000.0,10:0.##} B/pop-up {elapsed.TotalMicroseconds / 10_000,8:0.0} us/pop-up");
        failed |= bytes > 0;

        // Each step: a press judged, scored, forwarded to the receivers, its pop-up played out.
        var reactionsBefore = feedback.ReactionCount;
        (bytes, elapsed) = MeasureRaw(feedback.Judge, 10_000);
        var reactions = feedback.ReactionCount - reactionsBefore;
        Console.WriteLine($"{"judgement with feedback, 8 frames",-32} {bytes / 10_000.0,10:0.##} B/judgement {elapsed.TotalMicroseconds / 10_000,5:0.0} us/judgement");
        Console.WriteLine($"  {reactions} authored reactions");
        failed |= bytes > 0 || reactions < 4 * 10_000;

        // The adaptive clock is read through the service registry at every judgement.
        var sum = 0.0;
        (bytes, elapsed) = MeasureRaw(() => sum += Cadvane.Rhythm.Timeline.DspTime.AdaptiveTime, 1_000_000);
        Console.WriteLine($"{"registry lookup (adaptive time)",-32} {bytes / 1_000_000.0,10:0.##} B/lookup {elapsed.TotalNanoseconds / 1_000_000,9:0.0} ns/lookup");
        failed |= bytes > 0 || sum <= 0;

        return failed ? 1 : 0;
    }

    internal static (long Bytes, TimeSpan Elapsed) MeasureRaw(Action frame, int frames)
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
        return (GC.GetAllocatedBytesForCurrentThread() - before, elapsed);
    }

    internal static bool Measure(string what, Action frame, int frames)
    {
        var (bytes, elapsed) = MeasureRaw(frame, frames);
        Console.WriteLine($"{what,-32} {bytes / (double)frames,10:0.##} B/frame {elapsed.TotalMicroseconds / frames,10:0.0} us/frame");
        return bytes > 0;
    }
}
