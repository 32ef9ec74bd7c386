using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Timeline;

public class ScrollMapTests
{
    // Changes at 1 s (stand still), 2 s (back at half speed), 3 s (double): the travel from one moment to another.
    [Theory]
    [InlineData(0.0, 1.0, 1.0)]
    [InlineData(1.0, 2.0, 0.0)]
    [InlineData(2.0, 3.0, -0.5)]
    [InlineData(3.0, 4.0, 2.0)]
    [InlineData(0.5, 3.5, 0.5 + 0 - 0.5 + 1.0)]
    [InlineData(-2.0, 0.0, 2.0)]
    [InlineData(4.0, 3.0, -2.0)]
    public void Travel_sums_each_stretch_at_its_factor(double from, double to, double travel)
    {
        var map = new ScrollMap([(3, 2), (1, 0), (2, -0.5)]);
        Assert.Equal(travel, map.Travel(from, to), 12);
        Assert.Equal(to - from, new ScrollMap([]).Travel(from, to), 12);
    }

    // Speed changes: 2x from 1 s at once, then to 0.5x over 2 s from 3 s.
    [Theory]
    [InlineData(0.5, 1.0)]
    [InlineData(1.0, 2.0)]
    [InlineData(3.0, 2.0)]
    [InlineData(4.0, 1.25)]
    [InlineData(5.0, 0.5)]
    [InlineData(9.0, 0.5)]
    public void Ratio_follows_each_speed_change_over_its_ramp(double at, double ratio)
    {
        var map = new ScrollMap([], [(3, 0.5, 2), (1, 2, 0)]);
        Assert.Equal(ratio, map.Ratio(at), 12);
        Assert.Equal(1, new ScrollMap([]).Ratio(at));
    }
}
