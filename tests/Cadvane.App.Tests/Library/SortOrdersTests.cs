/*
 * Checks that `SortOrders` gives one and the same order for a `SongSort` value whether `Compute`
 * works it out, `Of` is asked first or `Prepare` ran before. It then asks the same instance for
 * more songs of the same list and checks the neighbours in the longer orders.
 */
using Cadvane.App.Library.Search;

namespace Cadvane.App.Tests.Library;

/// <summary>Kept orders are the orders worked out afresh, whether asked for first or prepared in the background, and follow a growing list.</summary>
public sealed class SortOrdersTests
{
    [Fact]
    public void KeptAndPreparedOrdersMatchFreshOnesAndAGrownListIsOrderedAgain()
    {
        // The seed fixes the facts, and the narrow ranges force ties: 300 songs share at most 50
        // titles, so songs with equal keys must also come out in the same order.
        var random = new Random(7);
        var facts = Enumerable.Range(0, 300).Select(i => new SongFacts
        {
            Name = $"song {i}",
            Title = $"t{random.Next(50):00}",
            Artist = $"a{random.Next(50):00}",
            Creator = $"c{random.Next(50):00}",
            Pack = $"Pack {random.Next(5)}",
            Haystack = string.Empty,
            BpmMax = random.Next(60, 240),
            Length = random.Next(30, 300),
            Rating = random.NextDouble() * 8,
            AddedAt = random.Next(1000),
            BestRank = random.Next(6),
        }).ToList();

        var asked = new SortOrders();
        var prepared = new SortOrders();
        prepared.Prepare(facts, 200);
        foreach (var sort in Enum.GetValues<SongSort>())
        {
            var fresh = SortOrders.Compute(sort, facts, 200);
            Assert.Equal(fresh, asked.Of(sort, facts, 200));
            // Equal contents are not enough here: the second call must hand back the kept array
            // itself.
            Assert.Same(asked.Of(sort, facts, 200), asked.Of(sort, facts, 200));
            Assert.Equal(fresh, prepared.Of(sort, facts, 200));
        }

        // The count rises from 200 to 300, so the order kept for 200 no longer fits.
        var byTitle = asked.Of(SongSort.Title, facts, 300);
        Assert.Equal(300, byTitle.Length);
        Assert.True(byTitle.Zip(byTitle.Skip(1)).All(p => string.CompareOrdinal(facts[p.First].Title, facts[p.Second].Title) <= 0));
        var byPack = asked.Of(SongSort.Pack, facts, 300);
        Assert.True(byPack.Zip(byPack.Skip(1)).All(p => string.CompareOrdinal(facts[p.First].PackKey, facts[p.Second].PackKey) <= 0));
    }
}
