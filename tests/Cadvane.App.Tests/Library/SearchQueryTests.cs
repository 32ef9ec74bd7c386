/*
 * Typed text goes through SearchQuery.Parse, and the resulting query's Matches filters three
 * hand-built SongFacts. The cases compare the kept names in order, covering words, figure filters
 * and text that matches nothing.
 */
using Cadvane.App.Library.Search;

namespace Cadvane.App.Tests.Library;

/// <summary>What a typed search keeps: words over the songs' texts (case and accents aside) and filters on their figures.</summary>
public sealed class SearchQueryTests
{
    /// <summary>
    /// The third song has a tempo range, 95 to 190 BPM, which is why it is kept by both bpm&lt;150
    /// and bpm&gt;150.
    /// </summary>
    private static readonly SongFacts[] s_Songs =
    {
        Song("Café Racer", "Zoë", keys: 4, bpm: 128, length: 95, rating: 2.1, played: 0),
        Song("ねこなべ", "Artist", keys: 7, bpm: 140, length: 130, rating: 4.6, played: 3, latin: "Nekonabe"),
        Song("Fast Lane", "Speedy", keys: 7, bpm: 190, length: 150, rating: 5.2, played: 1, bpmMin: 95),
    };

    /// <summary>
    /// All terms must hold at once: "keys=7 fast" drops the other seven-key song. An empty search
    /// keeps everything, while a filter with an unreadable value keeps nothing.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { string.Empty, new[] { "Café Racer", "ねこなべ", "Fast Lane" } },
        { "cafe", new[] { "Café Racer" } },
        { "CAFÉ racer", new[] { "Café Racer" } },
        { "zoe", new[] { "Café Racer" } },
        { "nekonabe", new[] { "ねこなべ" } },
        { "ねこ", new[] { "ねこなべ" } },
        { "keys=7", new[] { "ねこなべ", "Fast Lane" } },
        { "keys=7 fast", new[] { "Fast Lane" } },
        { "stars>4", new[] { "ねこなべ", "Fast Lane" } },
        { "stars>5 stars<6", new[] { "Fast Lane" } },
        { "bpm<150", new[] { "Café Racer", "ねこなべ", "Fast Lane" } },
        { "bpm>150", new[] { "Fast Lane" } },
        { "length>120", new[] { "ねこなべ", "Fast Lane" } },
        { "played=0", new[] { "Café Racer" } },
        { "keys=x", Array.Empty<string>() },
        { "!@#$%^&*()[]{};:'\",.<>/?\\|`~", Array.Empty<string>() },
        { "🎵", Array.Empty<string>() },
        { "💥 keys=4", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASearchKeepsTheSongsItDescribes(string typed, string[] kept)
    {
        var query = SearchQuery.Parse(typed);
        Assert.Equal(kept, s_Songs.Where(query.Matches).Select(s => s.Name));
    }

    [Fact]
    public void TenThousandTypedCharactersAreJustALongSearch()
    {
        // 400 nines exceed the range of int and even double, so the oversized number must neither
        // throw nor match.
        var query = SearchQuery.Parse(new string('a', 10_000) + " keys=" + new string('9', 400));
        Assert.Empty(s_Songs.Where(query.Matches));
    }

    /// <summary>
    /// Folds the texts with TextFold, so "cafe" can meet "Café". The newline between them keeps the
    /// end of one text and the start of the next from forming a word. Without bpmMin the tempo
    /// range is a single value.
    /// </summary>
    private static SongFacts Song(string title, string artist, int keys, float bpm, double length, double rating, int played, string? latin = null, float? bpmMin = null) =>
        new()
        {
            Name = title,
            Title = TextFold.Fold(latin ?? title),
            Haystack = string.Join('\n', new[] { title, latin, artist }.Where(t => t is not null).Select(TextFold.Fold)),
            Keys = keys,
            BpmMin = bpmMin ?? bpm,
            BpmMax = bpm,
            Length = length,
            Rating = rating,
            Played = played,
        };
}
