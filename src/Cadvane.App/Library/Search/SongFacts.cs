namespace Cadvane.App.Library.Search;

/// <summary>
/// What the chooser shows, finds and sorts a song by, worked out once when it is listed: the
/// searchable texts folded, the figures, and the player's best rank once known.
/// </summary>
public sealed class SongFacts
{
    public required string Name { get; init; }

    public string Title { get; init; } = string.Empty;

    public string Artist { get; init; } = string.Empty;

    public string Creator { get; init; } = string.Empty;

    public string? ChartName { get; init; }

    public string Pack { get; init; } = string.Empty;

    /// <summary>Title, artist, creator, source, tags and chart name, in original script and transliteration, folded for search.</summary>
    public required string Haystack { get; init; }

    public int Keys { get; init; }

    public float BpmMin { get; init; }

    public float BpmMax { get; init; }

    /// <summary>The song's length in seconds.</summary>
    public double Length { get; init; }

    public double Rating { get; init; }

    public long AddedAt { get; init; }

    /// <summary>Plays of it kept in the records; -1 when not known.</summary>
    public int Played { get; set; } = -1;

    /// <summary>The best rank's place in the rank table (0 the best); int.MaxValue when it has none.</summary>
    public int BestRank { get; set; } = int.MaxValue;

    /// <summary>The best rank's name, empty when there is none.</summary>
    public string BestRankName { get; set; } = string.Empty;

    /// <summary>One line for the list: key count, tempo, length, chart name and rating.</summary>
    public string Line
    {
        get
        {
            var bpm = Math.Abs(BpmMax - BpmMin) < 0.5f ? $"{BpmMin:0}" : $"{BpmMin:0}-{BpmMax:0}";
            var length = TimeSpan.FromSeconds(Math.Max(0, Math.Round(Length)));
            var chart = ChartName is null ? string.Empty : $" · {ChartName}";
            var rank = BestRankName.Length == 0 ? string.Empty : $" · {BestRankName}";
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{Keys}K · {bpm} BPM · {(int)length.TotalMinutes}:{length.Seconds:00}{chart} · {Rating:0.00} stars{rank}");
        }
    }

    /// <summary>The rating's colour: green for easy, through yellow, to red for hard and purple beyond.</summary>
    public Engine.Visuals.Colour RatingColour
    {
        get
        {
            var r = (float)Math.Clamp(Rating, 0, 8);
            return r < 2.5f ? new Engine.Visuals.Colour(0.45f + (r * 0.2f), 0.9f, 0.5f)
                : r < 4.5f ? new Engine.Visuals.Colour(1f, 0.95f - ((r - 2.5f) * 0.3f), 0.4f)
                : new Engine.Visuals.Colour(1f - ((r - 4.5f) * 0.1f), 0.35f, 0.4f + ((r - 4.5f) * 0.15f));
        }
    }

    public static SongFacts Of(Index.IndexedChart chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var haystack = string.Join('\n', new[] { chart.Title, chart.TitleLatin, chart.Artist, chart.ArtistLatin, chart.Creator, chart.Source, chart.Tags, chart.ChartName, chart.Pack }
            .Where(t => !string.IsNullOrEmpty(t)).Select(TextFold.Fold));
        return new SongFacts
        {
            Name = chart.Name,
            Title = TextFold.Fold(chart.TitleLatin ?? chart.Title),
            Artist = TextFold.Fold(chart.ArtistLatin ?? chart.Artist),
            Creator = TextFold.Fold(chart.Creator),
            ChartName = chart.ChartName,
            Pack = chart.Pack,
            Haystack = haystack,
            Keys = chart.Keys,
            BpmMin = chart.BpmMin,
            BpmMax = chart.BpmMax,
            Length = chart.Duration,
            Rating = chart.Rating,
            AddedAt = chart.AddedAt,
        };
    }
}
