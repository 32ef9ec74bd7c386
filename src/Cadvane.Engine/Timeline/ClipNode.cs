namespace Cadvane.Engine.Timeline;

/// <summary>The node of one clip: its start and duration as they were when the graph was built, and its local time.</summary>
public sealed class ClipNode : GraphNode
{
    internal ClipNode(TimelineGraph graph, TrackClip clip, NodeBehaviour behaviour)
        : base(graph, behaviour)
    {
        Clip = clip;
        Start = clip.Start;
        Duration = clip.Duration;
    }

    public TrackClip Clip { get; }

    public double Start { get; }

    public double Duration { get; }

    public double End => Start + Duration;

    /// <summary>Seconds into the clip at the last evaluation (the duration once the clip has run to its end).</summary>
    public double LocalTime { get; internal set; }

    /// <summary>True between the clip's start hook and its pause hook.</summary>
    public bool IsPlaying { get; internal set; }
}
