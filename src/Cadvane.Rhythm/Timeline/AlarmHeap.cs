namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// Alarms by time, earliest first: a binary heap of (time, clip, sleep count) that grows as needed
/// and then allocates nothing. An alarm whose clip has since been woken is dropped when it rings.
/// </summary>
internal sealed class AlarmHeap
{
    private double[] m_Times = new double[16];
    private int[] m_Clips = new int[16];
    private int[] m_Counts = new int[16];

    public int Count { get; private set; }

    public double PeekTime => m_Times[0];

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="capacity"/> alarms at once, so that ringing and setting them allocates nothing later.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > m_Times.Length)
        {
            Array.Resize(ref m_Times, capacity);
            Array.Resize(ref m_Clips, capacity);
            Array.Resize(ref m_Counts, capacity);
        }
    }

    public void Push(double time, int clip, int count)
    {
        if (Count == m_Times.Length)
        {
            Array.Resize(ref m_Times, Count * 2);
            Array.Resize(ref m_Clips, Count * 2);
            Array.Resize(ref m_Counts, Count * 2);
        }

        var at = Count++;
        while (at > 0)
        {
            var parent = (at - 1) >> 1;
            if (m_Times[parent] <= time)
            {
                break;
            }

            Move(parent, at);
            at = parent;
        }

        Set(at, time, clip, count);
    }

    public void Pop(out int clip, out int count)
    {
        clip = m_Clips[0];
        count = m_Counts[0];
        var last = --Count;
        if (last == 0)
        {
            return;
        }

        var time = m_Times[last];
        var lastClip = m_Clips[last];
        var lastCount = m_Counts[last];
        var at = 0;
        while (true)
        {
            var child = (at * 2) + 1;
            if (child >= last)
            {
                break;
            }

            if (child + 1 < last && m_Times[child + 1] < m_Times[child])
            {
                child++;
            }

            if (m_Times[child] >= time)
            {
                break;
            }

            Move(child, at);
            at = child;
        }

        Set(at, time, lastClip, lastCount);
    }

    private void Move(int from, int to)
    {
        m_Times[to] = m_Times[from];
        m_Clips[to] = m_Clips[from];
        m_Counts[to] = m_Counts[from];
    }

    private void Set(int at, double time, int clip, int count)
    {
        m_Times[at] = time;
        m_Clips[at] = clip;
        m_Counts[at] = count;
    }
}
