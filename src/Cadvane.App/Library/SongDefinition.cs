using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Library;

/// <summary>
/// One playable chart of a song as read from a file: its texts, audio file, preview, tempo and,
/// per lane, its clips in time order. Our own song files, osu!mania beatmaps and StepMania charts
/// are all read into this, and a song asset is built from it.
/// </summary>
public sealed class SongDefinition
{
    private IReadOnlyList<SongProblem> m_Warnings = Array.Empty<SongProblem>();

    /// <summary>The song's full name.</summary>
    public required string Title { get; init; }

    /// <summary>The music's artist or the song's author.</summary>
    public string? Artist { get; init; }

    /// <summary>Who made the chart, when the file says.</summary>
    public string? Charter { get; init; }

    public string? Description { get; init; }

    /// <summary>The chart's own name within its file (a beatmap's version, "dance-single Hard"); none for a file of one chart.</summary>
    public string? ChartName { get; init; }

    public int Difficulty { get; init; }

    /// <summary>The audio file's name, relative to <see cref="Folder"/>.</summary>
    public required string AudioFile { get; init; }

    /// <summary>The folder the chart was read from; its files are read only from inside it.</summary>
    public string Folder { get; init; } = string.Empty;

    /// <summary>The file the chart was read from.</summary>
    public string SourceFile { get; init; } = string.Empty;

    /// <summary>Where the preview starts, in seconds of the audio.</summary>
    public double PreviewStart { get; init; }

    /// <summary>How long the preview plays, in seconds; 0 for the player's default.</summary>
    public double PreviewLength { get; init; }

    /// <summary>The song's tempo: the one most of the chart is played at. Beats of holds and counters are counted in it.</summary>
    public float Bpm { get; init; } = 120;

    /// <summary>The chart's tempo stretches in time order (at least one).</summary>
    public IReadOnlyList<TempoSegment> Tempo { get; init; } = Array.Empty<TempoSegment>();

    /// <summary>Per lane, its clips sorted by start. The count is the chart's key count.</summary>
    public required IReadOnlyList<IReadOnlyList<SongClip>> Lanes { get; init; }

    /// <summary>The best record the file carries, if any.</summary>
    public ScoreData? Best { get; init; }

    /// <summary>Mines the chart holds, which are not played.</summary>
    public int Mines { get; init; }

    /// <summary>Fake notes the chart holds, which are shown nowhere and not judged.</summary>
    public int Fakes { get; init; }

    /// <summary>The chart's scroll changes in time order; none for most charts. They change only how notes approach.</summary>
    public IReadOnlyList<ScrollChange> Scroll { get; init; } = Array.Empty<ScrollChange>();

    /// <summary>The chart's speed changes in time order (a step chart's #SPEEDS); none for most charts. They change only how notes are drawn.</summary>
    public IReadOnlyList<SpeedChange> Speeds { get; init; } = Array.Empty<SpeedChange>();

    /// <summary>The sounds the chart names for its notes (a clip's <see cref="SongClip.Sound"/> indexes them); none for most charts.</summary>
    public IReadOnlyList<NoteSound> Sounds { get; init; } = Array.Empty<NoteSound>();

    /// <summary>Notes inside warps (beats that take no time), which are not played.</summary>
    public int Warped { get; init; }

    /// <summary>What the reader noticed but could still load.</summary>
    public IReadOnlyList<SongProblem> Warnings { get => m_Warnings; init => m_Warnings = value; }

    /// <summary>The name the song list shows and best records are kept under: the title, then the chart's name in brackets.</summary>
    public string Name => ChartName is null ? Title : $"{Title} [{ChartName}]";

    public int LaneCount => Lanes.Count;

    /// <summary>Every judged note: one clip each.</summary>
    public int NoteCount => Lanes.Sum(l => l.Count);

    public int HoldCount => Lanes.Sum(l => l.Count(c => c.Kind == ClipKind.Hold));

    /// <summary>The end of the chart's last clip, in seconds.</summary>
    public double Length => Lanes.Select(l => l.Count == 0 ? 0 : l.Max(c => c.End)).DefaultIfEmpty(0).Max();

    /// <summary>A copy of this chart with <paramref name="first"/> before its other warnings (shared, not copied).</summary>
    internal SongDefinition WithWarnings(IReadOnlyList<SongProblem> first)
    {
        var copy = (SongDefinition)MemberwiseClone();
        copy.m_Warnings = new JoinedList<SongProblem>(first, m_Warnings);
        return copy;
    }
}
