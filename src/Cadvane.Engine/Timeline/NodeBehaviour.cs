namespace Cadvane.Engine.Timeline;

/// <summary>
/// Behaviour of a graph node. The graph calls these hooks at fixed moments; a track's or clip's
/// type overrides the ones it needs.
/// </summary>
public class NodeBehaviour
{
    /// <summary>The node holding this behaviour has just been created.</summary>
    public virtual void OnNodeCreated(GraphNode node)
    {
    }

    /// <summary>The graph starts playing (once per graph, at the first play after a build).</summary>
    public virtual void OnGraphStarted(GraphNode node)
    {
    }

    /// <summary>The graph stops (the player stops, or the graph is destroyed while running).</summary>
    public virtual void OnGraphStopped(GraphNode node)
    {
    }

    /// <summary>A clip node starts playing: the time entered its clip, or the player resumed inside it.</summary>
    public virtual void OnClipStarted(ClipNode node, FrameInfo info)
    {
    }

    /// <summary>A clip node pauses or ends: the time left its clip, or the player paused or stopped inside it.</summary>
    public virtual void OnClipPaused(ClipNode node, FrameInfo info)
    {
    }

    /// <summary>Every evaluated frame, for a track's mixer node; <paramref name="binding"/> is the track's bound object.</summary>
    public virtual void OnMixerFrame(MixerNode node, FrameInfo info, object? binding)
    {
    }

    /// <summary>The node is destroyed with its graph.</summary>
    public virtual void OnNodeDestroyed(GraphNode node)
    {
    }
}
