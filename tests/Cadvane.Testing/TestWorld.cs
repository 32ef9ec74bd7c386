using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Time;

namespace Cadvane.Testing;

/// <summary>A fresh world on a manual clock, failures rethrown, stepped by the test.</summary>
public static class TestWorld
{
    /// <summary>A frame length that adds up exactly in binary, so that waits end on known frames.</summary>
    public const double Frame = 1.0 / 64;

    public static (World World, HeadlessRunner Runner) Create(string? settingsFolder = null)
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true, SettingsFolder = settingsFolder });
        return (world, new HeadlessRunner(world));
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; the seconds that took, or infinity past <paramref name="limit"/>.</summary>
    public static double SecondsUntil(this HeadlessRunner runner, Func<bool> done, double limit = 30)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(done);
        var start = runner.Clock.Now;
        while (!done())
        {
            if (runner.Clock.Now - start > limit)
            {
                return double.PositiveInfinity;
            }

            runner.Step(Frame);
        }

        return runner.Clock.Now - start;
    }
}
