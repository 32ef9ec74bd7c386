using Cadvane.Engine.Core;

namespace Cadvane.Engine.Timeline;

/// <summary>What a clip plays. A content type makes the behaviour of each clip node built for it.</summary>
public class ClipContent : EngineObject
{
    /// <summary>Makes the behaviour for a new node of <paramref name="clip"/>.</summary>
    public virtual NodeBehaviour CreateBehaviour(TimelineGraph graph, SceneObject playerOwner, TrackClip clip) => new();
}
