/*
 * Compares the interval index with a plain scan over the same start and end arrays. Collect writes
 * the positions of matching intervals into the caller's array from a given offset and returns the
 * slot after the last one written. SortDistinct then puts them in ascending order without repeats,
 * so they can be compared with the scan's order.
 */
using Cadvane.Engine.Timeline;

namespace Cadvane.Engine.Tests.Timeline;

public sealed class IntervalIndexTests
{
    public static TheoryData<string, double[], double[]> Spans => new()
    {
        { "short clips in a row", new[] { 0.0, 1, 2, 3, 4 }, new[] { 0.8, 1.8, 2.8, 3.8, 4.8 } },
        { "one very long clip among short ones", new[] { 0.0, 1, 2, 3, 4, 0.5 }, new[] { 0.8, 1.8, 2.8, 3.8, 4.8, 4900 } },
        { "mixed lengths, unsorted", new[] { 3.0, 0, 2.5, 1, 0.25 }, new[] { 3.1, 10, 2.75, 1.5, 0.3 } },
        { "no start, no length, negative length", new[] { double.NaN, 1, 2, 0 }, new[] { 1.0, 1, 1.5, 2 } },
        { "unbounded ends", new[] { double.NegativeInfinity, 1, 0 }, new[] { 0.5, double.PositiveInfinity, double.NaN } },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void EveryQueryFindsExactlyTheIntervalsHoldingTheTime(string name, double[] starts, double[] ends)
    {
        _ = name;
        var index = new IntervalIndex(starts, ends);
        var into = new int[starts.Length];
        // Adding 0.05 again and again gathers rounding error, so exact edges are left to the test
        // below.
        for (var time = -1.0; time <= 6; time += 0.05)
        {
            // A NaN bound fails its comparison and an end at or before the start leaves no room,
            // so such intervals are expected to match nothing.
            var expected = Enumerable.Range(0, starts.Length).Where(i => starts[i] <= time && time < ends[i]);
            var count = IntervalIndex.SortDistinct(into, index.Collect(time, into, 0));
            Assert.Equal(expected, into.Take(count));
        }

        Assert.Equal(0, index.Collect(double.NaN, into, 0));
        Assert.Equal(starts.Length, index.Count);
    }

    [Fact]
    public void OnEdgesAStartHoldsTheTimeAndAnEndDoesNot()
    {
        var index = new IntervalIndex(new[] { 1.0, 2 }, new[] { 2.0, 3 });
        var into = new int[2];
        Assert.Equal(new[] { 1 }, into.Take(index.Collect(2, into, 0)));
        // Time 1 matches one interval, written to slot 4, hence 5.
        Assert.Equal(5, index.Collect(1, new int[6], 4)); // written from the offset
    }
}
