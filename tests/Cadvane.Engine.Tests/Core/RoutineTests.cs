/*
 * Checks how routines started on a component are resumed, timed and stopped as a world is stepped
 * by hand. The tests build a world and runner, start a body on a Probe and advance frames of a
 * fixed length. Bodies leave their trace in lists, as a clock reading or a count, which the
 * assertions check along with the handle's running state. Starting a routine runs its body up to
 * the first yield at once; later frames do the rest.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Routines;

namespace Cadvane.Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// The clock is read only after the wait has ended, so an entry both proves that the routine
    /// resumed and says when.
    /// </summary>
    private static IEnumerator<Wait> WaitThen(Wait wait, List<double> log, Func<double> now)
    {
        yield return wait;
        log.Add(now());
    }

    /// <summary>
    /// One scaled second at scale 0.5 takes 1 / 0.5 = 2 unscaled seconds. The tolerance of 0.011
    /// allows one 0.01 step plus a little rounding.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.0)]
    [InlineData(0.5, 2.0)]
    public void ScaledWaitsStretchWithTheTimeScale(float scale, double expectedSeconds)
    {
        var (world, runner) = TestWorld.Create();
        world.Time.TimeScale = scale;
        var host = world.Create("host").Add<Probe>();
        var fired = new List<double>();
        host.StartRoutine(WaitThen(Wait.ScaledSeconds(1), fired, () => world.Time.UnscaledTime));

        runner.RunFor(3, 0.01);

        Assert.Single(fired);
        Assert.InRange(fired[0], expectedSeconds - 0.011, expectedSeconds + 0.011);
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledWaitsButRealWaitsGoOn()
    {
        var (world, runner) = TestWorld.Create();
        world.Time.TimeScale = 0;
        var host = world.Create("host").Add<Probe>();
        var scaled = new List<double>();
        var real = new List<double>();
        host.StartRoutine(WaitThen(Wait.ScaledSeconds(0.5), scaled, () => world.Time.UnscaledTime));
        host.StartRoutine(WaitThen(Wait.RealSeconds(0.5), real, () => world.Time.UnscaledTime));

        runner.RunFor(2, 0.1);
        Assert.Empty(scaled);
        Assert.Single(real);
        Assert.Equal(0f, world.Time.Delta);
        Assert.Equal(0.1f, world.Time.UnscaledDelta, 5);

        world.Time.TimeScale = 1;
        runner.RunFor(0.6, 0.1);
        Assert.Single(scaled);
    }

    [Fact]
    public void ZeroWaitResumesNextFrameAndRoutinesStopWithTheirObject()
    {
        var (world, runner) = TestWorld.Create();
        var obj = world.Create("host");
        var host = obj.Add<Probe>();
        var fired = new List<double>();
        host.StartRoutine(WaitThen(Wait.ScaledSeconds(0), fired, () => world.Time.FrameCount));
        Assert.Empty(fired);
        runner.Step(0.016);
        Assert.Equal(new[] { 1.0 }, fired);

        var handle = host.StartRoutine(WaitThen(Wait.ScaledSeconds(0.1), fired, () => -1));
        // Reactivating before a frame runs shows that the stop is final: 0.5 seconds outlast the
        // 0.1 wait, so -1 would be logged had the routine survived.
        obj.Deactivate();
        obj.Activate();
        runner.RunFor(0.5, 0.05);
        Assert.False(handle.IsRunning);
        Assert.DoesNotContain(-1.0, fired);

        var stopped = host.StartRoutine(WaitThen(Wait.NextFrame, fired, () => -2));
        host.StopRoutine(stopped);
        runner.Step(0.016);
        Assert.DoesNotContain(-2.0, fired);
    }
    [Fact]
    public void AFinishedHandleRunsAgainOnItsReusedBodyButARunningOneIsNotTakenOver()
    {
        var (world, runner) = TestWorld.Create();
        var obj = world.Create("host");
        var host = obj.Add<Probe>();
        var steps = new List<int>();
        var body = new Countdown(steps, 1);

        var handle = host.StartRoutine(body, null);
        runner.Step(0.016);
        Assert.False(handle.IsRunning);

        body.Reset();
        Assert.Same(handle, host.StartRoutine(body, handle));
        Assert.True(handle.IsRunning);
        // The handle is running again here, so the new body gets a handle of its own. The next
        // step advances both, adding 0 from the first and 4 from the second.
        Assert.NotSame(handle, host.StartRoutine(new Countdown(steps, 5), handle));
        runner.Step(0.016);
        Assert.False(handle.IsRunning);
        Assert.Equal(new[] { 1, 0, 1, 5, 0, 4 }, steps);
    }

    [Fact]
    public void ARunStartedAgainFromInsideItsOwnStepKeepsTheHandle()
    {
        var (world, runner) = TestWorld.Create();
        var obj = world.Create("host");
        var host = obj.Add<Probe>();
        var steps = new List<int>();
        // The callback captures this variable, not its value. Counting from 1, the first start
        // only logs 1, so the callback runs in a later step, when the handle has been assigned.
        RoutineHandle? handle = null;
        var body = new Countdown(steps, 1);
        body.AtEnd = () =>
        {
            // Deactivation stops this run; reactivation starts the next one on the same handle.
            obj.Deactivate();
            obj.Activate();
            body.Reset();
            host.StartRoutine(body, handle);
        };

        handle = host.StartRoutine(body, null);
        runner.Step(0.016);

        Assert.True(handle.IsRunning);
        runner.Step(0.016);
        Assert.True(handle.IsRunning);
        Assert.Equal(new[] { 1, 0, 1, 0, 1 }, steps);
    }

    /// <summary>A reusable routine body: counts down a frame at a time from its start, noting each count.</summary>
    private sealed class Countdown : IEnumerator<Wait>
    {
        private readonly List<int> m_Steps;
        private readonly int m_From;
        private int m_Left = -1;

        public Countdown(List<int> steps, int from)
        {
            m_Steps = steps;
            m_From = from;
            Reset();
        }

        public Action? AtEnd { get; set; }

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (m_Left < 0)
            {
                return false;
            }

            m_Steps.Add(m_Left);
            // Counting from 1 logs 1 and returns true, then logs 0 and ends with -1 left, after
            // which calls return false without logging. The decrement comes before the callback,
            // so a Reset made there isn't overwritten.
            if (m_Left-- > 0)
            {
                return true;
            }

            AtEnd?.Invoke();
            // This false belongs to the run that has just ended, even if the callback has already
            // restarted the body.
            return false;
        }

        public void Reset() => m_Left = m_From;

        public void Dispose()
        {
        }
    }
}
