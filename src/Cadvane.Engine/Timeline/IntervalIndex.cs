namespace Cadvane.Engine.Timeline;

/// <summary>
/// Fixed intervals [start, end), so that the ones holding a given time are found by binary
/// searches instead of a walk over all of them. The intervals are grouped by length, each group
/// spanning lengths within a factor of two and sorted by start: a query looks back in each group
/// only as far as that group's longest interval, so one very long interval costs one more group
/// to search, not a walk over everything that started before it. Built once; queries allocate nothing.
/// </summary>
public sealed class IntervalIndex
{
    // Per interval, grouped and sorted by start within each group.
    private readonly int[] m_Order;
    private readonly double[] m_SortedStarts;
    private readonly double[] m_Ends;

    // Per group: where its intervals begin in m_Order (plus one past the last group) and its longest length.
    private readonly int[] m_GroupFrom;
    private readonly double[] m_GroupMaxLength;

    public IntervalIndex(double[] starts, double[] ends)
    {
        if (starts.Length != ends.Length)
        {
            throw new ArgumentException("Every interval needs a start and an end.");
        }

        Count = starts.Length;
        m_Ends = (double[])ends.Clone();

        // An interval with no usable start or of no length never holds any time: it is left out.
        var keys = new long[starts.Length];
        var kept = 0;
        for (var i = 0; i < starts.Length; i++)
        {
            var length = ends[i] - starts[i];
            if (double.IsNaN(starts[i]) || !(length > 0))
            {
                continue;
            }

            keys[kept++] = ((long)LengthClass(length) << 32) | (uint)i;
        }

        Array.Sort(keys, 0, kept);
        m_Order = new int[kept];
        m_SortedStarts = new double[kept];
        var groups = 0;
        var groupFrom = new int[kept + 1];
        var groupMax = new double[kept];
        for (var k = 0; k < kept; k++)
        {
            var item = (int)(uint)keys[k];
            var group = (int)(keys[k] >> 32);
            if (k == 0 || group != (int)(keys[k - 1] >> 32))
            {
                groupFrom[groups++] = k;
            }

            m_Order[k] = item;
            m_SortedStarts[k] = starts[item];
            groupMax[groups - 1] = Math.Max(groupMax[groups - 1], ends[item] - starts[item]);
        }

        groupFrom[groups] = kept;
        m_GroupFrom = groupFrom[..(groups + 1)];
        m_GroupMaxLength = groupMax[..groups];
        for (var g = 0; g < groups; g++)
        {
            Array.Sort(m_SortedStarts, m_Order, m_GroupFrom[g], m_GroupFrom[g + 1] - m_GroupFrom[g]);
        }
    }

    /// <summary>The number of intervals given, including those that can hold no time.</summary>
    public int Count { get; }

    /// <summary>Writes the indexes of the intervals holding <paramref name="time"/> into <paramref name="into"/> from <paramref name="offset"/>; returns the new end.</summary>
    public int Collect(double time, int[] into, int offset)
    {
        if (double.IsNaN(time))
        {
            return offset;
        }

        for (var g = 0; g < m_GroupMaxLength.Length; g++)
        {
            var end = m_GroupFrom[g + 1];
            for (var i = FirstStartAtOrAbove(m_GroupFrom[g], end, time - m_GroupMaxLength[g]); i < end && m_SortedStarts[i] <= time; i++)
            {
                var item = m_Order[i];
                if (time < m_Ends[item])
                {
                    into[offset++] = item;
                }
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

    // Lengths from 2^k up to (not including) 2^(k+1) share a class; infinite lengths get one of their own.
    private static int LengthClass(double length) =>
        double.IsPositiveInfinity(length) ? 4096 : Math.ILogB(length) + 1100;

    private int FirstStartAtOrAbove(int lo, int hi, double value)
    {
        if (double.IsNaN(value) || double.IsNegativeInfinity(value))
        {
            return lo;
        }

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
