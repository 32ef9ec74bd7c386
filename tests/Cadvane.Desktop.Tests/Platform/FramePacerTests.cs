/*
 * Drives FramePacer with made-up times instead of a clock, so draw timing and rests are checked
 * without waiting.
 */
using Cadvane.Desktop.Platform;

namespace Cadvane.Desktop.Tests.Platform;

public sealed class FramePacerTests
{
    [Fact]
    public void Updates_at_a_millisecond_draw_once_per_display_interval()
    {
        var pacer = new FramePacer(60, now: 0);
        var draws = 0;
        var updates = 0;
        for (var t = 0.0; t < 1.0; t += 0.001)
        {
            updates++;
            if (pacer.DrawDue(t))
            {
                draws++;
            }
        }

        // Adding 0.001 repeatedly gathers rounding error, so the loop may run one time more.
        Assert.Equal(1000, updates, tolerance: 1);
        Assert.InRange(draws, 60, 61);
    }

    [Fact]
    public void The_rest_before_an_update_is_at_most_a_millisecond_and_a_late_draw_is_not_caught_up()
    {
        var pacer = new FramePacer(60, now: 0);
        Assert.True(pacer.DrawDue(0));
        // 0.2 ms into the millisecond leaves about 0.8 ms to rest.
        Assert.InRange(pacer.RestBefore(0.0002), 0.0007, 0.0009);

        // A stall of a fifth of a second gives one draw, then the interval again.
        Assert.True(pacer.DrawDue(0.2));
        // 10 ms after the last draw is short of the 16.7 ms interval.
        Assert.False(pacer.DrawDue(0.21));
        Assert.True(pacer.DrawDue(0.2 + pacer.DrawInterval));
        Assert.Equal(0, pacer.RestBefore(0.5));
    }
}
