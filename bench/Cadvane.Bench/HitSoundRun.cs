using System.Globalization;
using Cadvane.App.Sound;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;

namespace Cadvane.Bench;

/// <summary>
/// The hit sound from press to output stream: at 1,000 updates a second on a manual clock, 400
/// presses at odd moments each schedule the built-in hit sound at the press's place in the stream;
/// every buffer the device takes is searched for the sound's onsets. Prints, for buffers of 256,
/// 512, 1024 and 2048 frames at 48 kHz, the worst and median time from a press to the mixing of the
/// buffer that holds its first frame (the most it can be is one buffer), the worst error of the
/// onset's frame against the press's, and the bytes allocated per update. Exits 1 if any press
/// waits longer than one buffer, lands off its frame, or an update allocates. Then the same for a
/// chart's own samples played through a song (<see cref="ChartHitSoundRun"/>).
/// </summary>
internal static class HitSoundRun
{
    private const int c_Rate = 48000;
    private const int c_Presses = 400;

    public static int Run()
    {
        var ok = true;
        foreach (var buffer in new[] { 256, 512, 1024, 2048 })
        {
            ok &= Measure(buffer);
        }

        ok &= ChartHitSoundRun.Run() == 0;
        return ok ? 0 : 1;
    }

    private static bool Measure(int bufferFrames)
    {
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Clock = clock });
        var device = new ManualAudioDevice(c_Rate, bufferFrames);
        world.Audio.UseDevice(device);
        var clip = new BuiltInHitSound().Clip;
        var random = new Random(5);
        var presses = new double[c_Presses];
        var pressFrames = new double[c_Presses];
        var delays = new double[c_Presses];
        var errors = new double[c_Presses];
        var found = 0;
        var pressed = 0;
        var next = 0.2 + random.NextDouble() * 0.1;
        long allocated = 0;
        var updates = 0;
        var bufferSeconds = bufferFrames / (double)c_Rate;
        while (found < c_Presses && clock.Now < 600)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Advance(0.001);
            while (device.ConsumedFrames + bufferFrames <= (clock.Now * c_Rate) + 1e-6)
            {
                var first = device.ConsumedFrames;
                device.Advance(1);
                var samples = device.LastBuffer;
                for (var f = 0; f < bufferFrames && found < pressed; f++)
                {
                    // The sound's first sample is its loudest; an onset is a jump from silence.
                    var value = samples[2 * f];
                    var previous = f > 0 ? samples[2 * (f - 1)] : 0;
                    if (value > 0.25f && previous < 0.05f && Math.Abs(first + f - pressFrames[found]) < bufferFrames)
                    {
                        delays[found] = clock.Now - presses[found];
                        errors[found] = Math.Abs(first + f - pressFrames[found]);
                        found++;
                    }
                }
            }

            world.RunFrame();
            if (pressed < c_Presses && clock.Now >= next)
            {
                presses[pressed] = clock.Now;
                var at = world.Audio.StreamTimeNow;
                pressFrames[pressed] = Math.Round(at * c_Rate);
                world.Audio.PlayEffectAt(clip, 1f, at);
                pressed++;
                next = clock.Now + 0.15 + (random.NextDouble() * 0.2);
            }

            if (updates > 1000)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            updates++;
        }

        Array.Sort(delays, 0, found);
        var worstDelay = found > 0 ? delays[found - 1] : double.NaN;
        var median = found > 0 ? delays[found / 2] : double.NaN;
        var worstError = found > 0 ? errors.Take(found).Max() : double.NaN;
        var perUpdate = allocated / (double)Math.Max(1, updates - 1000);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"buffer {bufferFrames} frames ({bufferSeconds * 1000:0.0} ms): {found}/{c_Presses} presses heard; press to stream median {median * 1000:0.00} ms, worst {worstDelay * 1000:0.00} ms; onset off its frame by at most {worstError:0} frames; {perUpdate:0.0} B per update"));
        var ok = found == c_Presses && worstDelay <= bufferSeconds + 0.001 + 1e-9 && worstError <= 1 && allocated == 0;
        if (!ok)
        {
            Console.WriteLine("FAIL: a press waited longer than a buffer, landed off its frame or allocated");
        }

        return ok;
    }
}
