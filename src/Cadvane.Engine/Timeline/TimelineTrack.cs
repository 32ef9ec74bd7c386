using Cadvane.Engine.Core;

namespace Cadvane.Engine.Timeline;

/// <summary>
/// A track of a timeline: clips and markers. A track type decides what its mixer node does by
/// overriding <see cref="BuildMixer"/>, which the graph calls at every build, before it makes the
/// track's clip nodes.
/// </summary>
public class TimelineTrack : EngineObject
{
    private readonly List<TrackClip> m_Clips = new();
    private readonly List<TrackMarker> m_Markers = new();

    public Timeline? Timeline { get; internal set; }

    public IReadOnlyList<TrackClip> Clips => m_Clips;

    public IReadOnlyList<TrackMarker> Markers => m_Markers;

    public TrackClip AddClip(ClipContent? content, double start, double duration)
    {
        var clip = new TrackClip(this, content, start, duration);
        m_Clips.Add(clip);
        return clip;
    }

    public T AddMarker<T>(T marker)
        where T : TrackMarker
    {
        m_Markers.Add(marker);
        return marker;
    }

    /// <summary>Builds this track's mixer node with one input per clip; <paramref name="playerOwner"/> is the player's scene object.</summary>
    public virtual MixerNode BuildMixer(TimelineGraph graph, SceneObject playerOwner, int inputCount) =>
        new(graph, this, inputCount, new NodeBehaviour());
}
