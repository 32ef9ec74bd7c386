using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// Mixer of a rhythm track: every frame hands the timeline time to each clip behaviour, input 0
/// first. A clip outside its spawn window that holds no note does nothing with the time, and a
/// note that says its updates would only move it (far from the hit line, or done with) is left out
/// of them until shortly before that may change, or until its state changes: it is placed with
/// the times it skipped when it is looked at. So an update visits the notes near the hit line and
/// the clips whose windows open, still in input order, and the rest cost nothing.
///
/// While the time runs forward the clips are taken as their windows open and the sleeping notes
/// as their alarms ring; when it jumps back, or the windows or the clips' data change, one update
/// visits every clip whose window holds the time and every note, as from the start.
/// </summary>
public class RhythmMixerBehaviour : NodeBehaviour, INoteAlarm
{
    // Windows are widened by this much so that no clip on a window's edge is missed; the behaviour
    // itself makes the exact test.
    private const double c_Margin = 1e-3;

    // A sleeping note is woken this many seconds before anything but moving may happen to it, so
    // that the note itself makes the exact test in the updates around that moment.
    private const double c_WakeLead = 0.002;

    private readonly AlarmHeap m_Alarms = new();
    private IntervalIndex? m_Index;
    private float m_IndexX = float.NaN;
    private float m_IndexY = float.NaN;
    private int m_IndexVersion;
    private RhythmBehaviour?[] m_Behaviours = Array.Empty<RhythmBehaviour?>();
    private double[] m_Starts = Array.Empty<double>();
    private double[] m_Ends = Array.Empty<double>();
    private int[] m_ByStart = Array.Empty<int>();
    private int m_Cursor;
    private int[] m_Candidates = Array.Empty<int>();
    private bool[] m_Awake = Array.Empty<bool>();
    private bool[] m_Asleep = Array.Empty<bool>();
    private int[] m_SleepCount = Array.Empty<int>();
    private int[] m_AwakeList = Array.Empty<int>();
    private int m_AwakeCount;
    private int[] m_Visit = Array.Empty<int>();
    private int m_VisitCount;
    private int m_VisitAt = -1;
    private double m_LastTime = double.NaN;
    private double m_LastShift = double.NaN;
    private double m_PlacedTime = double.NaN;
    private RhythmDirector? m_Director;

    public override void OnMixerFrame(MixerNode node, FrameInfo info, object? binding)
    {
        var t = node.Graph.Player.Time;
        var director = FindDirector(node);
        if (director is null)
        {
            return;
        }

        m_Director = director;
        var range = director.SpawnTimeRange;
        var version = ClipDataVersion(node);
        var rebuilt = false;
        if (m_Index is null || range.X != m_IndexX || range.Y != m_IndexY || version != m_IndexVersion)
        {
            WakeAll();
            BuildIndex(node, range.X, range.Y);
            m_IndexVersion = version;
            rebuilt = true;
        }

        // Timeline seconds between the timeline's time and the judging clock's.
        var shift = t - director.JudgementTime(t);
        if (rebuilt || !(t >= m_LastTime) || shift != m_LastShift)
        {
            WakeAll();
            CollectAll(t);
        }
        else
        {
            CollectDue(t);
        }

        m_LastTime = t;
        m_LastShift = shift;
        m_PlacedTime = t;
        Visit(node, info, binding, t, shift, range.Y);
    }

    public override void OnGraphStarted(GraphNode node) => m_Index = null;

    bool INoteAlarm.TimesNow(int token, out double timeFromStart, out double timeFromEnd, out double at)
    {
        at = m_PlacedTime;
        var behaviour = token >= 0 && token < m_Behaviours.Length ? m_Behaviours[token] : null;
        if (double.IsNaN(at) || behaviour is null || m_Director is null)
        {
            timeFromStart = timeFromEnd = 0;
            return false;
        }

        // As the behaviour works them out for its note in an update at that time.
        var data = behaviour.RhythmClipData;
        var judged = m_Director.JudgementTime(at);
        timeFromStart = judged - data.ClipStart;
        timeFromEnd = judged - (data.ClipStart + data.RealDuration);
        return true;
    }

    void INoteAlarm.Wake(int token)
    {
        if (token < 0 || token >= m_Asleep.Length || !m_Asleep[token])
        {
            return;
        }

        m_Asleep[token] = false;
        m_SleepCount[token]++;
        AddAwake(token);

        // Woken by a clip visited before it in this update: it is visited in this update too.
        if (m_VisitAt >= 0 && token > m_Visit[m_VisitAt])
        {
            InsertSorted(m_Visit, ref m_VisitCount, token, m_VisitAt + 1);
        }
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

    private static void InsertSorted(int[] list, ref int count, int value, int from)
    {
        var at = Array.BinarySearch(list, from, count - from, value);
        if (at >= 0)
        {
            return;
        }

        at = ~at;
        Array.Copy(list, at, list, at + 1, count - at);
        list[at] = value;
        count++;
    }

    private bool Listed(int i, double t) => m_Starts[i] <= t && t < m_Ends[i];

    private void AddAwake(int i)
    {
        if (!m_Awake[i])
        {
            m_Awake[i] = true;
            InsertSorted(m_AwakeList, ref m_AwakeCount, i, 0);
        }
    }

    // Time ran forward: the clips whose windows opened since, and the notes whose alarms rang.
    private void CollectDue(double t)
    {
        while (m_Alarms.Count > 0 && m_Alarms.PeekTime <= t)
        {
            m_Alarms.Pop(out var i, out var count);
            if (m_Asleep[i] && m_SleepCount[i] == count)
            {
                m_Behaviours[i]?.Note?.Wake();
                ((INoteAlarm)this).Wake(i);
            }
        }

        while (m_Cursor < m_ByStart.Length && m_Starts[m_ByStart[m_Cursor]] <= t)
        {
            var i = m_ByStart[m_Cursor++];
            if (!m_Asleep[i] && t < m_Ends[i])
            {
                AddAwake(i);
            }
        }
    }

    // As from the start: every clip whose window holds the time, and every clip holding a note.
    private void CollectAll(double t)
    {
        var count = m_Index!.Collect(t, m_Candidates, 0);
        for (var i = 0; i < m_Behaviours.Length; i++)
        {
            if (m_Behaviours[i] is { IsNoteSpawned: true })
            {
                m_Candidates[count++] = i;
            }
        }

        count = IntervalIndex.SortDistinct(m_Candidates, count);
        Array.Clear(m_Awake);
        m_AwakeCount = 0;
        for (var j = 0; j < count; j++)
        {
            m_Awake[m_Candidates[j]] = true;
            m_AwakeList[m_AwakeCount++] = m_Candidates[j];
        }

        // The clips whose windows open later are taken as the time reaches them.
        int lo = 0, hi = m_ByStart.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (m_Starts[m_ByStart[mid]] <= t)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        m_Cursor = lo;
    }

    private void Visit(MixerNode node, FrameInfo info, object? binding, double t, double shift, float y)
    {
        Array.Copy(m_AwakeList, m_Visit, m_AwakeCount);
        m_VisitCount = m_AwakeCount;
        for (m_VisitAt = 0; m_VisitAt < m_VisitCount; m_VisitAt++)
        {
            var i = m_Visit[m_VisitAt];
            if (m_Behaviours[i] is not { } behaviour || m_Asleep[i])
            {
                continue;
            }

            behaviour.MixerProcessFrame(node, info, binding, t);
            if (behaviour.IsNoteSpawned && behaviour.Note is { } note)
            {
                TrySleep(i, behaviour, note, t, shift, y);
            }
            else if (!Listed(i, t))
            {
                RemoveAwake(i);
            }
        }

        m_VisitAt = -1;
    }

    // A note whose next updates would only move it sleeps until shortly before that may change or its window closes.
    private void TrySleep(int i, RhythmBehaviour behaviour, Note note, double t, double shift, float y)
    {
        var quiet = note.QuietUntil(out var moves);
        if (!(quiet > double.NegativeInfinity))
        {
            return;
        }

        var data = behaviour.RhythmClipData;
        var windowEnd = data.ClipStart + data.RealDuration + y;
        var wake = Math.Min(quiet, windowEnd) + shift - c_WakeLead;
        if (!(wake > t))
        {
            return;
        }

        RemoveAwake(i);
        m_Asleep[i] = true;
        m_Alarms.Push(wake, i, m_SleepCount[i]);
        note.Sleep(this, i, moves);
    }

    private void RemoveAwake(int i)
    {
        if (!m_Awake[i])
        {
            return;
        }

        m_Awake[i] = false;
        var at = Array.BinarySearch(m_AwakeList, 0, m_AwakeCount, i);
        if (at >= 0)
        {
            Array.Copy(m_AwakeList, at + 1, m_AwakeList, at, m_AwakeCount - at - 1);
            m_AwakeCount--;
        }
    }

    // Every sleeping note back into the updates, placed as of the last update.
    private void WakeAll()
    {
        for (var i = 0; i < m_Asleep.Length; i++)
        {
            if (m_Asleep[i])
            {
                if (m_Behaviours[i]?.Note is { } note)
                {
                    note.Wake();
                }

                m_Asleep[i] = false;
            }
        }

        m_Alarms.Clear();
    }

    private void BuildIndex(MixerNode node, float x, float y)
    {
        var n = node.InputCount;
        var starts = new double[n];
        var ends = new double[n];
        var behaviours = new RhythmBehaviour?[n];
        var listable = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            behaviours[i] = node.GetInput(i).Behaviour as RhythmBehaviour;
            if (behaviours[i] is { } behaviour && behaviour.RhythmClipData.RhythmDirector is not null)
            {
                var data = behaviour.RhythmClipData;
                starts[i] = data.ClipStart - x - c_Margin;
                ends[i] = data.ClipStart + data.RealDuration + y + c_Margin;
                if (ends[i] - starts[i] > 0)
                {
                    listable.Add(i);
                }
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
        m_Behaviours = behaviours;
        m_Starts = starts;
        m_Ends = ends;
        m_ByStart = listable.OrderBy(i => starts[i]).ThenBy(i => i).ToArray();
        m_Cursor = 0;
        m_Candidates = new int[(n * 2) + 1];
        m_Awake = new bool[n];
        m_Asleep = new bool[n];
        m_SleepCount = new int[n];
        m_AwakeList = new int[n];
        m_AwakeCount = 0;
        m_Visit = new int[n];
        m_LastTime = double.NaN;

        // A clip sleeps at most once at a time, and an alarm left by a note woken early stays only
        // until its time: room for two a clip covers a play.
        m_Alarms.Reserve((2 * n) + 16);
    }
}
