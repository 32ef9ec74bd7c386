using Cadvane.Engine.Timeline;

namespace Cadvane.Rhythm.Timeline;

/// <summary>Mixer of a rhythm track: every frame hands the timeline time to each clip behaviour, input 0 first.</summary>
public class RhythmMixerBehaviour : NodeBehaviour
{
    public override void OnMixerFrame(MixerNode node, FrameInfo info, object? binding)
    {
        var t = node.Graph.Player.Time;
        for (var i = 0; i < node.InputCount; i++)
        {
            if (node.GetInput(i).Behaviour is RhythmBehaviour behaviour)
            {
                behaviour.MixerProcessFrame(node, info, binding, t);
            }
        }
    }
}
