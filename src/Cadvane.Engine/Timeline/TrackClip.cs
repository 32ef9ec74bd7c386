namespace Cadvane.Engine.Timeline;

/// <summary>A clip placed on a track: its content, start and duration (both changeable in memory).</summary>
public sealed class TrackClip
{
    internal TrackClip(TimelineTrack track, ClipContent? content, double start, double duration)
    {
        Track = track;
        Content = content;
        Start = start;
        Duration = duration;
    }

    public TimelineTrack Track { get; }

    public ClipContent? Content { get; }

    public double Start { get; set; }

    public double Duration { get; set; }

    public double End => Start + Duration;

    public string Name { get; set; } = string.Empty;
}
