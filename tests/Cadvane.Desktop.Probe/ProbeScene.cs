/*
 * Runs a world in the desktop host with a LoopCounter as its drawer, then prints the counter's
 * report, whether the quit listener was called, and the world's log. The host's exit code is
 * passed on to the caller.
 */
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Core;

namespace Cadvane.Desktop.Probe;

/// <summary>Opens the window on a few shapes, writes one screenshot, quits after a while.</summary>
internal static class ProbeScene
{
    public static int Run(string png, double shotAt, double quitAt)
    {
        var world = new World(new WorldOptions { Clock = new MonotonicClock() });
        var counter = new LoopCounter(world);
        // Read before the host starts, so the quit time includes whatever the host spends opening.
        var start = world.Clock.Now;
        var quitHeard = false;
        world.Create("Quit Listener").Add<QuitListener>().Heard = () => quitHeard = true;
        var code = DesktopHost.Run(world, new DesktopOptions
        {
            Drawer = counter,
            ScreenshotPath = png,
            ScreenshotAtSeconds = shotAt,
            ShouldQuit = w => w.Clock.Now - start >= quitAt,
        });
        counter.Report(world);
        Console.WriteLine($"quit {(quitHeard ? "heard" : "missed")}");
        foreach (var line in world.Log.Lines)
        {
            Console.WriteLine($"log {line}");
        }

        return code;
    }
}
