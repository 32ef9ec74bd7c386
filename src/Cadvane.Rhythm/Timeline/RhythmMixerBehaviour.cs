using Cadvane.Engine.Timeline;

namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// Mixer of a rhythm track: every frame hands the timeline time to each clip behaviour, input 0
/// first. A clip outside its spawn window that holds no note does nothing with the time, so only
/// the clips whose windows hold it, and those holding a note, are visited, still in input order.
/// The index of the windows is built when the graph starts and again whenever the spawn window
/// or the data of one of the track's clips changes.
/// </summary>
public class RhythmMixerBehaviour : NodeBehaviour
{
    // Windows are widened by this much so that the index never misses a clip on a window's edge;
    // the behaviour itself makes the exact test.
    private const double c_Margin = 1e-3;

    private IntervalIndex? m_Index;
    private float m_IndexX = float.NaN;
    private float m_IndexY = float.NaN;
    private int m_IndexVersion;
    private int[] m_Candidates = Array.Empty<int>();
    private int[] m_Holding = Array.Empty<int>();
    private int[] m_Merged = Array.Empty<int>();
    private int m_HoldingCount;

    public override void OnMixerFrame(MixerNode node, FrameInfo info, object? binding)
    {
        var t = node.Graph.Player.Time;
        var director = FindDirector(node);
        if (director is null)
        {
            return;
        }

        var range = director.SpawnTimeRange;
        var version = ClipDataVersion(node);
        if (m_Index is null || range.X != m_IndexX || range.Y != m_IndexY || version != m_IndexVersion)
        {
            BuildIndex(node, range.X, range.Y);
            m_IndexVersion = version;
        }

        var count = m_Index!.Collect(t, m_Candidates, 0);
        var visit = MergeWithHolding(count, out count);
        m_HoldingCount = 0;
        for (var j = 0; j < count; j++)
        {
            if (node.GetInput(visit[j]).Behaviour is RhythmBehaviour behaviour)
            {
                behaviour.MixerProcessFrame(node, info, binding, t);
                if (behaviour.IsNoteSpawned)
                {
                    m_Holding[m_HoldingCount++] = visit[j];
                }
            }
        }
    }

    public override void OnGraphStarted(GraphNode node) => m_Index = null;

    // The clips to visit, in input order without repeats: the index's finds and the clips holding a
    // note. Both are usually in order already (clips lie on a track by start), so they are merged in
    // one pass; otherwise they are sorted.
    private int[] MergeWithHolding(int found, out int count)
    {
        if (!IsAscending(m_Candidates, found))
        {
            Array.Copy(m_Holding, 0, m_Candidates, found, m_HoldingCount);
            count = IntervalIndex.SortDistinct(m_Candidates, found + m_HoldingCount);
            return m_Candidates;
        }

        int i = 0, h = 0, n = 0;
        while (i < found || h < m_HoldingCount)
        {
            int next;
            if (h >= m_HoldingCount || (i < found && m_Candidates[i] <= m_Holding[h]))
            {
                next = m_Candidates[i++];
            }
            else
            {
                next = m_Holding[h++];
            }

            if (n == 0 || m_Merged[n - 1] != next)
            {
                m_Merged[n++] = next;
            }
        }

        count = n;
        return m_Merged;
    }

    private static bool IsAscending(int[] values, int count)
    {
        for (var i = 1; i < count; i++)
        {
            if (values[i] < values[i - 1])
            {
                return false;
            }
        }

        return true;
    }

    private static int ClipDataVersion(MixerNode node) => node.Track is RhythmTrack track ? track.ClipDataVersion : 0;

    private static RhythmDirector? FindDirector(MixerNode node)
    {
        for (var i = 0; i < node.InputCount; i++)
        {
            if (node.GetInput(i).Behaviour is RhythmBehaviour behaviour && behaviour.RhythmClipData.RhythmDirector is { } director)
            {
                return director;
            }
        }

        return null;
    }

    private void BuildIndex(MixerNode node, float x, float y)
    {
        var starts = new double[node.InputCount];
        var ends = new double[node.InputCount];
        for (var i = 0; i < node.InputCount; i++)
        {
            if (node.GetInput(i).Behaviour is RhythmBehaviour behaviour && behaviour.RhythmClipData.RhythmDirector is not null)
            {
                var data = behaviour.RhythmClipData;
                starts[i] = data.ClipStart - x - c_Margin;
                ends[i] = data.ClipStart + data.RealDuration + y + c_Margin;
            }
            else
            {
                // Never filled: such a clip can make no note, so it needs no visit.
                starts[i] = double.NaN;
                ends[i] = double.NaN;
            }
        }

        m_Index = new IntervalIndex(starts, ends);
        m_IndexX = x;
        m_IndexY = y;
        m_Candidates = new int[node.InputCount * 2];
        m_Holding = new int[node.InputCount];
        m_Merged = new int[node.InputCount * 2];
        m_HoldingCount = 0;
        for (var i = 0; i < node.InputCount; i++)
        {
            if (node.GetInput(i).Behaviour is RhythmBehaviour { IsNoteSpawned: true })
            {
                m_Holding[m_HoldingCount++] = i;
            }
        }
    }
}
