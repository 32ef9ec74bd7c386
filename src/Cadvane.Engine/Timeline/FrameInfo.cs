namespace Cadvane.Engine.Timeline;

/// <summary>What a node is told about the frame it is evaluated in.</summary>
public readonly struct FrameInfo
{
    public FrameInfo(float delta, NodeState effectiveState)
    {
        Delta = delta;
        EffectiveState = effectiveState;
    }

    /// <summary>Seconds the timeline advanced in this frame.</summary>
    public float Delta { get; }

    /// <summary>The graph's effective state: paused while the player is paused or stopping.</summary>
    public NodeState EffectiveState { get; }
}
