/*
 * Tests that SchedulerManager runs a delayed action once, in scaled game time, and only while the
 * scheduler's scene lives. Each test starts with TestWorld.Create, because the static Schedule
 * call finds its world by itself. The test then steps frames by hand and counts the calls.
 */
using Cadvane.Rhythm.Services;

namespace Cadvane.Rhythm.Tests.Services;

public class SchedulerManagerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so whole frames add up to the delays without
    /// rounding.
    /// </summary>
    private const double c_Frame = 0.125;

    /// <summary>
    /// At scale 0.5 a frame adds 0.0625 s, so a 1 s delay takes 16 frames; at scale 2 it adds 0.25
    /// s, so 0.5 s takes 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 8)]
    [InlineData(0.5f, 1f, 16)]
    [InlineData(2f, 0.5f, 2)]
    public void AnActionRunsOnceWhenItsScaledDelayHasPassed(float timeScale, float delay, int frames)
    {
        var (world, runner) = TestWorld.Create();
        world.Time.TimeScale = timeScale;
        var calls = 0;

        SchedulerManager.Schedule(() => calls++, delay);
        runner.Steps(frames - 1, c_Frame);

        Assert.Equal(0, calls);
        runner.Step(c_Frame);
        Assert.Equal(1, calls);
        runner.Steps(frames * 2, c_Frame);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ATimeScaleOfZeroHoldsTheAction()
    {
        var (world, runner) = TestWorld.Create();
        world.Time.TimeScale = 0f;
        var calls = 0;

        SchedulerManager.Schedule(() => calls++, 0.25f);
        // Forty frames are 5 s of unscaled time, twenty times the delay, yet none of it counts.
        runner.Steps(40, c_Frame);

        Assert.Equal(0, calls);
        world.Time.TimeScale = 1f;
        runner.Steps(2, c_Frame);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void WithoutADelayTheActionRunsInTheNextFrame(float delay)
    {
        var (_, runner) = TestWorld.Create();
        var calls = 0;

        SchedulerManager.Schedule(() => calls++, delay);

        Assert.Equal(0, calls);
        runner.Step(c_Frame);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SchedulingCreatesTheSchedulerOnDemand()
    {
        var (world, runner) = TestWorld.Create();
        Assert.Null(world.FindFirst<SchedulerManager>());

        // Failures are rethrown in this world, so a null action that threw would fail the step.
        SchedulerManager.Schedule(null, 0f);
        runner.Step(c_Frame);

        var scheduler = world.FindFirst<SchedulerManager>();
        Assert.NotNull(scheduler);
        Assert.Equal("Schedule Manager", scheduler.Owner.Name);
        Assert.Same(scheduler, SchedulerManager.Instance);
    }

    [Fact]
    public void ASchedulerDroppedWithItsSceneNeverRunsItsAction()
    {
        var (world, runner) = TestWorld.Create();
        world.Scenes.Register("Next", _ => { });
        var calls = 0;
        SchedulerManager.Schedule(() => calls++, 1f);
        var old = SchedulerManager.Instance;

        world.Scenes.Load("Next");
        // 24 frames are 3 s, well past the 1 s delay.
        runner.Steps(24, c_Frame);

        Assert.Equal(0, calls);
        Assert.False(old.IsAlive);
        Assert.NotSame(old, SchedulerManager.Instance);
        SchedulerManager.Schedule(() => calls++, 0f);
        runner.Step(c_Frame);
        Assert.Equal(1, calls);
    }
}
