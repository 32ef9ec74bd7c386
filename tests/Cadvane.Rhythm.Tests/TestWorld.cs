using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Time;

namespace Cadvane.Rhythm.Tests;

/// <summary>A fresh world on a manual clock, failures rethrown, stepped by the test.</summary>
internal static class TestWorld
{
    public static (World World, HeadlessRunner Runner) Create()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        return (world, new HeadlessRunner(world));
    }
}
