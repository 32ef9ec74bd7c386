namespace Cadvane.Engine.Timeline;

/// <summary>
/// Fixed intervals [start, end) sorted by start, so that the ones holding a given time are found
/// by a binary search instead of a walk over all of them. Built once; queries allocate nothing.
/// </summary>
public sealed class IntervalIndex
{
    private readonly int[] m_Order;
    private readonly double[] m_SortedStarts;
    private readonly double[] m_Ends;
    private readonly double m_MaxLength;

    public IntervalIndex(double[] starts, double[] ends)
    {
        if (starts.Length != ends.Length)
        {
            throw new ArgumentException("Every interval needs a start and an end.");
        }

        m_Ends = (double[])ends.Clone();
        m_Order = new int[starts.Length];
        m_SortedStarts = new double[starts.Length];
        for (var i = 0; i < starts.Length; i++)
        {
            m_Order[i] = i;
            // An interval with no usable start never holds any time: park it past every query.
            m_SortedStarts[i] = double.IsNaN(starts[i]) ? double.PositiveInfinity : starts[i];
            var length = ends[i] - starts[i];
            if (length > m_MaxLength)
            {
                m_MaxLength = length;
            }
        }

        Array.Sort(m_SortedStarts, m_Order);
    }

    public int Count => m_Order.Length;

    /// <summary>Writes the indexes of the intervals holding <paramref name="time"/> into <paramref name="into"/> from <paramref name="offset"/>; returns the new end.</summary>
    public int Collect(double time, int[] into, int offset)
    {
        var from = FirstStartAbove(time - m_MaxLength);
        for (var i = from; i < m_SortedStarts.Length && m_SortedStarts[i] <= time; i++)
        {
            var item = m_Order[i];
            if (time < m_Ends[item])
            {
                into[offset++] = item;
            }
        }

        return offset;
    }

    /// <summary>Sorts the indexes in into[0..count) and drops repeats; returns the new count.</summary>
    public static int SortDistinct(int[] into, int count)
    {
        if (count < 2)
        {
            return count;
        }

        Array.Sort(into, 0, count);
        var kept = 1;
        for (var i = 1; i < count; i++)
        {
            if (into[i] != into[kept - 1])
            {
                into[kept++] = into[i];
            }
        }

        return kept;
    }

    private int FirstStartAbove(double value)
    {
        if (double.IsNaN(value) || double.IsNegativeInfinity(value))
        {
            return 0;
        }

        int lo = 0, hi = m_SortedStarts.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (m_SortedStarts[mid] < value)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
