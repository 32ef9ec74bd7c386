using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Time;

namespace Cadvane.Engine.Tests;

/// <summary>A fresh world on a manual clock, failures rethrown, stepped by the test.</summary>
internal static class TestWorld
{
    public static (World World, HeadlessRunner Runner) Create(string? settingsFolder = null)
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true, SettingsFolder = settingsFolder });
        return (world, new HeadlessRunner(world));
    }
}
