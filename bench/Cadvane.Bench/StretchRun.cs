using System.Diagnostics;
using System.Globalization;
using Cadvane.Engine.Audio;

namespace Cadvane.Bench;

/// <summary>
/// The pitch-keeping time stretch on a song's worth of stereo audio: 60 s at 44.1 kHz played into
/// a 48 kHz device in 512-frame buffers at 0.5x, 0.75x, 1.5x and 2x. Prints the real-time share of
/// the work (how much of one core the stretch takes while a song plays) and the bytes allocated
/// after the first buffer; exits 1 if any rate allocates in steady state.
/// </summary>
internal static class StretchRun
{
    public static int Run()
    {
        const int clipRate = 44100;
        const int deviceRate = 48000;
        var samples = new float[60 * clipRate * 2];
        for (var i = 0; i < samples.Length / 2; i++)
        {
            var t = i / (double)clipRate;
            samples[2 * i] = (float)(0.3 * Math.Sin(2 * Math.PI * 220 * t) + (0.2 * Math.Sin(2 * Math.PI * 660 * t)));
            samples[(2 * i) + 1] = (float)(0.3 * Math.Sin(2 * Math.PI * 330 * t));
        }

        var clip = AudioClip.FromSamples("bench", samples, 2, clipRate);
        var buffer = new float[512 * 2];
        var failed = false;
        Console.WriteLine("| rate | audio seconds | work seconds | share of real time | bytes after first buffer |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var rate in new[] { 0.5, 0.75, 1.5, 2.0 })
        {
            var stretch = new TimeStretch { Rate = rate };
            stretch.Render(clip, buffer, 2, deviceRate, 1f, loop: false);
            var buffers = 1;
            var watch = new Stopwatch();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            while (stretch.Render(clip, buffer, 2, deviceRate, 1f, loop: false))
            {
                buffers++;
            }

            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            failed |= bytes != 0;
            var audio = buffers * 512 / (double)deviceRate;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {rate:0.00}x | {audio:0.0} | {watch.Elapsed.TotalSeconds:0.000} | {watch.Elapsed.TotalSeconds / audio * 100:0.00} % | {bytes} |"));
        }

        return failed ? 1 : 0;
    }
}
