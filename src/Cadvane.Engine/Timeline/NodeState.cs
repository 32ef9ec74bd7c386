namespace Cadvane.Engine.Timeline;

/// <summary>Whether the graph is running or held, as a node sees it in a frame.</summary>
public enum NodeState
{
    Paused,
    Playing,
}
