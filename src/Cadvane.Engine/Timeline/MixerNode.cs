namespace Cadvane.Engine.Timeline;

/// <summary>A track's mixer: its inputs are the track's clip nodes, in the track's clip order.</summary>
public sealed class MixerNode : GraphNode
{
    private ClipNode[] m_Inputs;

    public MixerNode(TimelineGraph graph, TimelineTrack track, int inputCount, NodeBehaviour behaviour)
        : base(graph, behaviour)
    {
        Track = track;
        m_Inputs = new ClipNode[inputCount];
    }

    public TimelineTrack Track { get; }

    public int InputCount => m_Inputs.Length;

    public ClipNode GetInput(int index) => m_Inputs[index];

    internal void SetInput(int index, ClipNode node)
    {
        if (index >= m_Inputs.Length)
        {
            Array.Resize(ref m_Inputs, index + 1);
        }

        m_Inputs[index] = node;
    }
}
