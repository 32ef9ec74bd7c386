namespace Cadvane.App.Library.Index;

/// <summary>
/// What the library keeps of one chart while it is not being played: where it came from (file,
/// its size, modification time and content hash, its place in the file), its texts and the
/// figures the chooser shows, sorts and filters by. Its notes and audio are read again to play it.
/// </summary>
public sealed record IndexedChart
{
    /// <summary>The chart file's full path.</summary>
    public required string File { get; init; }

    /// <summary>The chart's place among the charts of its file, from 0.</summary>
    public int Index { get; init; }

    public long Size { get; init; }

    /// <summary>The file's last write time, in UTC ticks.</summary>
    public long Modified { get; init; }

    /// <summary>SHA-256 of the file's bytes, lower-case hex.</summary>
    public string ContentHash { get; init; } = string.Empty;

    /// <summary>The song folder the chart's files are read from.</summary>
    public required string Folder { get; init; }

    /// <summary>The folder above the song folder: the pack the song belongs to.</summary>
    public string Pack { get; init; } = string.Empty;

    public required string Title { get; init; }

    public string? TitleLatin { get; init; }

    public string? Artist { get; init; }

    public string? ArtistLatin { get; init; }

    public string? Creator { get; init; }

    public string? Source { get; init; }

    public string? Tags { get; init; }

    public string? Description { get; init; }

    public string? ChartName { get; init; }

    /// <summary>The difficulty number the chart's author gave.</summary>
    public int Difficulty { get; init; }

    /// <summary>The audio file's name inside <see cref="Folder"/>.</summary>
    public string AudioFile { get; init; } = string.Empty;

    /// <summary>Why the audio cannot be opened, found without decoding it (missing, refused, too large); null when it looks fine.</summary>
    public string? AudioProblem { get; init; }

    public int Keys { get; init; }

    public int Notes { get; init; }

    public int Holds { get; init; }

    /// <summary>When the last note is due, in seconds.</summary>
    public double Length { get; init; }

    /// <summary>The song's length on its timeline as the notes give it (the audio may make it longer once opened).</summary>
    public double Duration { get; init; }

    /// <summary>The tempo most of the chart is played at.</summary>
    public float Bpm { get; init; }

    public float BpmMin { get; init; }

    public float BpmMax { get; init; }

    public double PreviewStart { get; init; }

    public string? Background { get; init; }

    public string? Banner { get; init; }

    /// <summary>The game's own difficulty estimate at rate 1 (see <see cref="ChartRating"/>).</summary>
    public double Rating { get; init; }

    /// <summary>When the chart was first indexed, in UTC ticks.</summary>
    public long AddedAt { get; init; }

    /// <summary>The name the song list shows and best records are kept under: the title, then the chart's name in brackets.</summary>
    public string Name => ChartName is null ? Title : $"{Title} [{ChartName}]";
}
