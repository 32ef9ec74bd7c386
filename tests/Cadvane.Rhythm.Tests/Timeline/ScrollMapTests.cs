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
}
