using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Timeline;

/// <summary>
/// Keeps an audio track's bound source in step with the timeline: when the time (plus the
/// player's audio lead and the device's output latency, since what is mixed now is heard that
/// much later) enters a clip the source starts at the matching offset into it; it stops when the
/// time leaves, pauses with the player or a frozen root, and stops with the graph.
/// </summary>
internal sealed class AudioTrackMixer : NodeBehaviour
{
    private AudioSource? m_Source;
    private ClipNode? m_Current;

    public override void OnMixerFrame(MixerNode node, FrameInfo info, object? binding)
    {
        var source = binding as AudioSource;
        if (!EngineObject.IsLive(source))
        {
            return;
        }

        if (!ReferenceEquals(source, m_Source))
        {
            Release();
            m_Source = source;
        }

        var player = node.Graph.Player;
        if (node.Graph.RootSpeed == 0)
        {
            Hold();
            return;
        }

        // At a rate other than 1 the audio is stretched to match, and what is mixed now is heard
        // (and led) that many real seconds later, so that many more song seconds ahead.
        var speed = node.Graph.RootSpeed;
        source.PlaybackRate = speed;
        var t = player.Time + (player.AudioLead * speed) + (player.World.Audio.OutputLatency * speed);
        var clip = FindClip(node, t);
        if (clip is null)
        {
            Release();
            return;
        }

        if (!ReferenceEquals(clip, m_Current))
        {
            m_Current = clip;
            source.Clip = ((AudioClipContent)clip.Clip.Content!).Clip;
            source.PlayFrom(t - clip.Start);
        }
        else if (source.IsPaused)
        {
            source.UnPause();
        }
    }

    public override void OnGraphStopped(GraphNode node) => Release();

    public override void OnNodeDestroyed(GraphNode node) => Release();

    /// <summary>Pauses the source where it is; the next evaluation resumes it.</summary>
    internal void Hold()
    {
        if (EngineObject.IsLive(m_Source) && m_Source.IsPlaying)
        {
            m_Source.Pause();
        }
    }

    private void Release()
    {
        if (m_Current is not null && EngineObject.IsLive(m_Source))
        {
            m_Source.Stop();
        }

        m_Current = null;
    }

    private static ClipNode? FindClip(MixerNode node, double t)
    {
        for (var i = 0; i < node.InputCount; i++)
        {
            var input = node.GetInput(i);
            if (t >= input.Start && t < input.End && input.Clip.Content is AudioClipContent { Clip: not null })
            {
                return input;
            }
        }

        return null;
    }
}
