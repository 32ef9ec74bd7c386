namespace Cadvane.Engine.Timeline;

/// <summary>A node of a timeline graph: the root, a track's mixer or a clip.</summary>
public abstract class GraphNode
{
    private protected GraphNode(TimelineGraph graph, NodeBehaviour behaviour)
    {
        Graph = graph;
        Behaviour = behaviour;
    }

    public TimelineGraph Graph { get; }

    public NodeBehaviour Behaviour { get; }

    /// <summary>Playback speed of this node; only root speeds move time.</summary>
    public double Speed { get; set; } = 1;

    public bool IsDestroyed { get; internal set; }
}
