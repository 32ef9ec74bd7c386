/*
 * Runs frames on a real sound device for a given time and prints a line whenever its count of
 * consumed frames has changed, pairing elapsed seconds with sound seconds. Without a device it
 * returns 1.
 */
using System.Diagnostics;
using System.Globalization;
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;

namespace Cadvane.Desktop.Probe;

internal static class ProbeSteps
{
    public static int Run(double seconds)
    {
        var world = new World(new WorldOptions { Clock = new MonotonicClock() });
        using var device = RaylibAudioDevice.TryOpen();
        if (device is null) { Console.WriteLine("no device"); return 1; }
        world.Audio.UseDevice(device);
        var start = Stopwatch.GetTimestamp();
        // No count equals -1, so the first pass prints too.
        long last = -1;
        var inv = CultureInfo.InvariantCulture;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            world.RunFrame();
            if (device.ConsumedFrames != last)
            {
                last = device.ConsumedFrames;
                // At 48000 frames a second, 24000 consumed frames print as 0.50000.
                Console.WriteLine(string.Create(inv, $"{Stopwatch.GetElapsedTime(start).TotalSeconds:F5} {last / 48000.0:F5}"));
            }
            Thread.Sleep(1);
        }
        return 0;
    }
}
