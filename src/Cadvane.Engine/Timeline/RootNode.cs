namespace Cadvane.Engine.Timeline;

/// <summary>The root of a graph; its speed scales how fast the player's time advances.</summary>
public sealed class RootNode : GraphNode
{
    internal RootNode(TimelineGraph graph)
        : base(graph, new NodeBehaviour())
    {
    }
}
