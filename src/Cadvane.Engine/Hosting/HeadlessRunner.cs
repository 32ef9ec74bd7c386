using Cadvane.Engine.Core;
using Cadvane.Engine.Time;

namespace Cadvane.Engine.Hosting;

/// <summary>Steps a world frame by frame on a manual clock: for tests and headless play.</summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(World world)
    {
        World = world;
        Clock = world.Clock as ManualClock
            ?? throw new ArgumentException("A headless runner needs a world on a manual clock.", nameof(world));
    }

    public World World { get; }

    public ManualClock Clock { get; }

    /// <summary>Advances the clock by <paramref name="delta"/> seconds and runs one frame.</summary>
    public void Step(double delta)
    {
        Clock.Advance(delta);
        World.RunFrame();
    }

    public void Steps(int frames, double delta)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(delta);
        }
    }

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds, double delta)
    {
        var frames = (int)Math.Ceiling((seconds / delta) - 1e-9);
        Steps(frames, delta);
    }
}
