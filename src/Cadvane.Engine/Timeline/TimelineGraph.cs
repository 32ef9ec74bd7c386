namespace Cadvane.Engine.Timeline;

/// <summary>
/// The nodes built from a timeline for one player: one root, one mixer per track in output order,
/// and one node per clip as its mixer's inputs. Built by <see cref="TimelinePlayer.RebuildGraph"/>;
/// a rebuild destroys the old graph first.
/// </summary>
public sealed class TimelineGraph
{
    private readonly List<MixerNode> m_Mixers = new();
    private readonly List<ClipNode> m_Clips = new();
    private readonly RootNode m_Root;

    private TimelineGraph(TimelinePlayer player)
    {
        Player = player;
        m_Root = new RootNode(this);
    }

    public TimelinePlayer Player { get; }

    public int RootCount => 1;

    public IReadOnlyList<MixerNode> Mixers => m_Mixers;

    public IReadOnlyList<ClipNode> ClipNodes => m_Clips;

    public bool IsStarted { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The timeline's duration once every mixer was built (mixers may change clip durations).</summary>
    public double Duration { get; private set; }

    public RootNode GetRoot(int index) =>
        index == 0 ? m_Root : throw new ArgumentOutOfRangeException(nameof(index));

    internal double RootSpeed => m_Root.Speed;

    /// <summary>Builds the graph: per track, first its mixer (which may change clip durations), then its clip nodes.</summary>
    internal static TimelineGraph Build(TimelinePlayer player, Timeline timeline)
    {
        var graph = new TimelineGraph(player);
        var owner = player.Owner;
        foreach (var track in timeline.Tracks)
        {
            var mixer = track.BuildMixer(graph, owner, track.Clips.Count);
            graph.m_Mixers.Add(mixer);
            mixer.Behaviour.OnNodeCreated(mixer);
            for (var i = 0; i < track.Clips.Count; i++)
            {
                var clip = track.Clips[i];
                var behaviour = clip.Content?.CreateBehaviour(graph, owner, clip) ?? new NodeBehaviour();
                var node = new ClipNode(graph, clip, behaviour);
                mixer.SetInput(i, node);
                graph.m_Clips.Add(node);
                behaviour.OnNodeCreated(node);
            }
        }

        graph.Duration = timeline.Duration;
        return graph;
    }

    internal void Start()
    {
        if (IsStarted || IsDestroyed)
        {
            return;
        }

        IsStarted = true;
        m_Root.Behaviour.OnGraphStarted(m_Root);
        foreach (var mixer in m_Mixers)
        {
            mixer.Behaviour.OnGraphStarted(mixer);
        }

        foreach (var clip in m_Clips)
        {
            clip.Behaviour.OnGraphStarted(clip);
        }
    }

    /// <summary>Tells every playing clip that it pauses, with the graph's state as paused.</summary>
    internal void PauseClips(float delta)
    {
        var info = new FrameInfo(delta, NodeState.Paused);
        foreach (var clip in m_Clips)
        {
            if (clip.IsPlaying)
            {
                clip.IsPlaying = false;
                clip.Behaviour.OnClipPaused(clip, info);
            }
        }
    }

    internal void Stop()
    {
        if (!IsStarted)
        {
            return;
        }

        IsStarted = false;
        foreach (var clip in m_Clips)
        {
            clip.Behaviour.OnGraphStopped(clip);
        }

        foreach (var mixer in m_Mixers)
        {
            mixer.Behaviour.OnGraphStopped(mixer);
        }

        m_Root.Behaviour.OnGraphStopped(m_Root);
    }

    internal void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        Stop();
        IsDestroyed = true;
        foreach (var clip in m_Clips)
        {
            clip.IsDestroyed = true;
            clip.Behaviour.OnNodeDestroyed(clip);
        }

        foreach (var mixer in m_Mixers)
        {
            mixer.IsDestroyed = true;
            mixer.Behaviour.OnNodeDestroyed(mixer);
        }

        m_Root.IsDestroyed = true;
    }

    /// <summary>
    /// One evaluation at time <paramref name="time"/>: first every clip's start or pause hook, in
    /// track output order and clip order, for the clips the time entered or left; then every
    /// track's mixer frame, in output order.
    /// </summary>
    internal void Evaluate(double time, float delta)
    {
        var info = new FrameInfo(delta, NodeState.Playing);
        for (var i = 0; i < m_Clips.Count; i++)
        {
            var node = m_Clips[i];
            var inside = time >= node.Start && time < node.End;
            if (inside)
            {
                node.LocalTime = time - node.Start;
                if (!node.IsPlaying)
                {
                    node.IsPlaying = true;
                    node.Behaviour.OnClipStarted(node, info);
                }
            }
            else if (node.IsPlaying)
            {
                node.IsPlaying = false;
                node.LocalTime = time >= node.End ? node.Duration : 0;
                node.Behaviour.OnClipPaused(node, info);
            }
        }

        for (var i = 0; i < m_Mixers.Count; i++)
        {
            var mixer = m_Mixers[i];
            mixer.Behaviour.OnMixerFrame(mixer, info, Player.GetBinding(mixer.Track));
        }
    }
}
