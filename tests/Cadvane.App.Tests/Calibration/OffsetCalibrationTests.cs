/*
 * Feeds OffsetCalibration press times in seconds and checks the figures it draws from them. A run
 * is built from its first beat, its period and its number of beats; Press matches a time to a beat
 * and says whether it counted. ProposedMs is in whole milliseconds, while Offset and Spread are in
 * seconds.
 */
using Cadvane.App.Calibration;

namespace Cadvane.App.Tests.Calibration;

public sealed class OffsetCalibrationTests
{
    private const double c_Period = 0.6;

    [Theory]
    [InlineData(25, 3, 1)]
    [InlineData(-40, 3, 2)]
    [InlineData(0, 10, 3)]
    public void PressesOnEveryBeatProposeTheirMedianOffset(int lateMs, int jitterMs, int seed)
    {
        var run = new OffsetCalibration(2.0, c_Period, 20);
        var random = new Random(seed);
        for (var beat = 0; beat < 20; beat++)
        {
            // Even jitter between -jitterMs and +jitterMs, turned into seconds; the fixed seed
            // repeats the same presses on each run.
            var jitter = (random.NextDouble() * 2 - 1) * jitterMs / 1000.0;
            Assert.True(run.Press(2.0 + (beat * c_Period) + (lateMs / 1000.0) + jitter));
        }

        Assert.True(run.IsFull);
        Assert.InRange(run.ProposedMs, lateMs - 1, lateMs + 1);
        Assert.InRange(run.Spread, 0, 2.0 * jitterMs / 1000.0);
        for (var i = 0; i < run.Count; i++)
        {
            Assert.InRange(run.Offset(i), (lateMs - jitterMs) / 1000.0, (lateMs + jitterMs) / 1000.0);
        }
    }

    [Theory]
    [InlineData(new[] { 0.010 }, 10, 0.0)]
    [InlineData(new[] { 0.010, 0.030 }, 20, 0.01)]
    [InlineData(new[] { 0.020, -0.010, 0.030, 0.250, 0.025 }, 25, 0.01)] // one stray press hardly moves either figure
    [InlineData(new[] { -0.012, -0.012, -0.012 }, -12, 0.0)]
    public void TheMedianAndTheInterquartileRange(double[] offsets, int proposed, double spread)
    {
        // Fewer presses than beats are enough for both figures. The third row sorts to -10, 20,
        // 25, 30, 250 ms: the median is 25 and the quartiles 20 and 30, a spread of 0.01 s.
        var run = new OffsetCalibration(1.0, c_Period, 8);
        for (var i = 0; i < offsets.Length; i++)
        {
            Assert.True(run.Press(1.0 + (i * c_Period) + offsets[i]));
        }

        Assert.Equal(proposed, run.ProposedMs);
        Assert.Equal(spread, run.Spread, 6);
    }

    [Fact]
    public void PressesOutsideTheRunOrPastItsLastBeatCountForNothing()
    {
        var run = new OffsetCalibration(1.0, c_Period, 2);
        Assert.Equal(0, run.ProposedMs);
        Assert.False(run.Press(1.0 - (0.6 * c_Period)));
        Assert.False(run.Press(1.0 + (1.6 * c_Period)));
        Assert.False(run.Press(double.NaN));
        // 1.31 s lies 0.29 s before the second beat and 0.31 s after the first, so it goes to the
        // nearer second beat as -290 ms. The first beat stays free for the press at 1.02.
        Assert.True(run.Press(1.0 + c_Period - 0.29));
        Assert.Equal(-290, run.ProposedMs);
        Assert.True(run.Press(1.02));
        Assert.False(run.Press(1.0 + c_Period), "every beat already has its press");
        Assert.Equal(2, run.Count);

        // Clearing frees the beats as well as the count, so the first beat takes a press again.
        run.Clear();
        Assert.Equal(0, run.Count);
        Assert.True(run.Press(1.005));
        Assert.Equal(5, run.ProposedMs);
    }
}
