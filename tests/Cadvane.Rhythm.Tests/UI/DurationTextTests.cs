/*
 * Checks the text made from a number of seconds, and that writing it into a label each frame
 * allocates nothing.
 */
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.Rhythm.Tests.UI;

public sealed class DurationTextTests
{
    /// <summary>
    /// 3665 s is 1 h 1 min 5 s and shows as 01:05. Rounding happens before the split into minutes,
    /// so 59.9996 s carries over to 01:00.000.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00.000")]
    [InlineData(75.5, "01:15.500")]
    [InlineData(185.25, "03:05.250")]
    [InlineData((61 * 60) + 5, "01:05.000")]
    [InlineData(1.0005, "00:01.001")]
    [InlineData(59.9994, "00:59.999")]
    [InlineData(59.9996, "01:00.000")]
    public void SecondsShowAsMinutesSecondsAndMillisecondsWithHoursDropped(double seconds, string text)
    {
        Assert.Equal(text, DurationText.Of(seconds));
    }

    [Fact]
    public void WritingTheTimerIntoItsLabelEveryFrameAllocatesNothing()
    {
        var (world, _) = TestWorld.Create();
        var label = world.Create("Timer").Add<TextLabel>();
        // One write before the count keeps first-use allocations out of it.
        DurationText.Write(label, 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            DurationText.Write(label, i * 0.0167);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // The last value is 999 × 0.0167 = 16.6833 s.
        Assert.Equal("00:16.683", label.Text);
    }
}
