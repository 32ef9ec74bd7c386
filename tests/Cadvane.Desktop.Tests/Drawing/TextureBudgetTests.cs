using Cadvane.Desktop.Drawing;

namespace Cadvane.Desktop.Tests.Drawing;

/// <summary>
/// The pictures' texture budget: past its count or bytes the least recently drawn is let go and
/// unloaded, one drawn again is the most recent, and nothing drawn in the current frame goes.
/// </summary>
public sealed class TextureBudgetTests
{
    public static TheoryData<string, int, long, long[], string[]> Budgets => new()
    {
        // Name, most held, most bytes, each picture's bytes (drawn one a frame, "a" again after "c"), what is left.
        { "by count", 3, 1 << 30, [10, 10, 10, 10, 10], ["a", "d", "e"] },
        { "by bytes", 100, 250, [100, 100, 100, 100, 100], ["d", "e"] },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void TheLeastRecentlyDrawnGoesFirstAndIsUnloaded(string name, int count, long bytes, long[] sizes, string[] left)
    {
        _ = name;
        var unloaded = new List<string>();
        using var budget = new TextureBudget<string, string>(count, bytes, unloaded.Add);
        string[] keys = ["a", "b", "c", "d", "e"];
        for (var i = 0; i < keys.Length; i++)
        {
            budget.NextFrame();
            if (i == 3)
            {
                // "a" drawn again before "d" comes: it is the most recent now.
                budget.TryGet("a", out _);
            }

            budget.Add(keys[i], keys[i], sizes[i]);
            Assert.InRange(budget.Count, 1, count);
            Assert.InRange(budget.Bytes, 0, bytes);
        }

        Assert.Equal(left, keys.Where(k => budget.TryGet(k, out _)).ToArray());
        Assert.Equal(keys.Except(left).Order().ToArray(), unloaded.Order().ToArray());
        Assert.Equal(unloaded.Count, budget.Unloaded);
        Assert.Equal(left.Sum(k => sizes[Array.IndexOf(keys, k)]), budget.Bytes);
    }

    [Fact]
    public void WhatTheCurrentFrameDrawsStaysUntilItIsNoLongerDrawn()
    {
        var unloaded = new List<int>();
        var budget = new TextureBudget<int, int>(2, 1 << 30, unloaded.Add);
        budget.NextFrame();
        for (var i = 0; i < 5; i++)
        {
            budget.Add(i, i, 1);
        }

        // One frame drawing five pictures keeps all five.
        Assert.Equal(5, budget.Count);
        Assert.Empty(unloaded);

        // The next frame draws one of them and a new one: the budget is met again.
        budget.NextFrame();
        Assert.True(budget.TryGet(4, out var four));
        Assert.Equal(4, four);
        budget.Add(9, 9, 1);
        Assert.Equal(2, budget.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, unloaded);

        budget.Dispose();
        Assert.Equal(0, budget.Count);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 9 }, unloaded.Order());
    }
}
