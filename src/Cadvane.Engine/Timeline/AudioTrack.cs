using Cadvane.Engine.Core;

namespace Cadvane.Engine.Timeline;

/// <summary>A track of audio clips, played through the audio source bound to it.</summary>
public class AudioTrack : TimelineTrack
{
    public override MixerNode BuildMixer(TimelineGraph graph, SceneObject playerOwner, int inputCount) =>
        new(graph, this, inputCount, new AudioTrackMixer());
}
