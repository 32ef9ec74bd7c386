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
    private readonly List<TrackClips> m_TrackClips = new();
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
            var nodes = new ClipNode[track.Clips.Count];
            for (var i = 0; i < track.Clips.Count; i++)
            {
                var clip = track.Clips[i];
                var behaviour = clip.Content?.CreateBehaviour(graph, owner, clip) ?? new NodeBehaviour();
                var node = new ClipNode(graph, clip, behaviour);
                mixer.SetInput(i, node);
                graph.m_Clips.Add(node);
                nodes[i] = node;
                behaviour.OnNodeCreated(node);
            }

            graph.m_TrackClips.Add(new TrackClips(nodes));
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
    /// track's mixer frame, in output order. Only the clips holding the time and those playing
    /// until now are visited: for every other clip there is nothing to call.
    /// </summary>
    internal void Evaluate(double time, float delta)
    {
        var info = new FrameInfo(delta, NodeState.Playing);
        for (var t = 0; t < m_TrackClips.Count; t++)
        {
            m_TrackClips[t].Evaluate(time, info);
        }

        for (var i = 0; i < m_Mixers.Count; i++)
        {
            var mixer = m_Mixers[i];
            mixer.Behaviour.OnMixerFrame(mixer, info, Player.GetBinding(mixer.Track));
        }
    }

    /// <summary>
    /// The clip nodes of one track with an index of their spans and the ones now playing. While the
    /// time runs forward, the clips to visit are the ones playing until now and the ones whose start
    /// the time has passed since (taken in start order); when it goes back, the index finds every
    /// clip holding the time. Either way they are visited in clip order.
    /// </summary>
    private sealed class TrackClips
    {
        private readonly ClipNode[] m_Nodes;
        private readonly IntervalIndex m_Index;
        private readonly int[] m_ByStart;
        private readonly int[] m_Candidates;
        private readonly int[] m_Playing;
        private int m_PlayingCount;
        private int m_Cursor;
        private double m_LastTime = double.NaN;

        public TrackClips(ClipNode[] nodes)
        {
            m_Nodes = nodes;
            var starts = new double[nodes.Length];
            var ends = new double[nodes.Length];
            var spans = new List<int>(nodes.Length);
            for (var i = 0; i < nodes.Length; i++)
            {
                starts[i] = nodes[i].Start;
                ends[i] = nodes[i].End;
                if (!double.IsNaN(starts[i]) && ends[i] - starts[i] > 0)
                {
                    spans.Add(i);
                }
            }

            m_Index = new IntervalIndex(starts, ends);
            m_ByStart = spans.OrderBy(i => starts[i]).ThenBy(i => i).ToArray();
            m_Candidates = new int[(nodes.Length * 2) + 1];
            m_Playing = new int[nodes.Length];
        }

        public void Evaluate(double time, FrameInfo info)
        {
            var count = time >= m_LastTime ? CollectSince(time) : CollectAll(time);
            m_LastTime = time;
            m_PlayingCount = 0;
            for (var j = 0; j < count; j++)
            {
                var node = m_Nodes[m_Candidates[j]];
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

                if (node.IsPlaying)
                {
                    m_Playing[m_PlayingCount++] = m_Candidates[j];
                }
            }
        }

        // Every clip holding the time, and the ones playing until now.
        private int CollectAll(double time)
        {
            var count = m_Index.Collect(time, m_Candidates, 0);
            Array.Copy(m_Playing, 0, m_Candidates, count, m_PlayingCount);
            int lo = 0, hi = m_ByStart.Length;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (m_Nodes[m_ByStart[mid]].Start <= time)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            m_Cursor = lo;
            return IntervalIndex.SortDistinct(m_Candidates, count + m_PlayingCount);
        }

        // Time ran forward: a clip holding it now either played until now or started since.
        private int CollectSince(double time)
        {
            Array.Copy(m_Playing, 0, m_Candidates, 0, m_PlayingCount);
            var count = m_PlayingCount;
            while (m_Cursor < m_ByStart.Length && m_Nodes[m_ByStart[m_Cursor]].Start <= time)
            {
                var i = m_ByStart[m_Cursor++];
                if (time < m_Nodes[i].End)
                {
                    m_Candidates[count++] = i;
                }
            }

            return count == m_PlayingCount ? count : IntervalIndex.SortDistinct(m_Candidates, count);
        }
    }
}
