namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// How fast a song's notes approach over its time: from each change's start (song seconds) they
/// travel at its factor times the note speed (0 stands still, below 0 goes back) until the next;
/// before the first, at 1. Only drawing reads it: when a note is judged never changes.
/// </summary>
public sealed class ScrollMap
{
    private readonly double[] m_Starts;
    private readonly double[] m_Factors;

    // Where on the scrolled axis each change starts.
    private readonly double[] m_Positions;

    /// <param name="changes">(start, factor) pairs in any order; a later one at the same start replaces an earlier.</param>
    public ScrollMap(IEnumerable<(double Start, double Factor)> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var sorted = new SortedDictionary<double, double>();
        foreach (var (start, factor) in changes)
        {
            if (double.IsFinite(start) && double.IsFinite(factor))
            {
                sorted[start] = factor;
            }
        }

        m_Starts = sorted.Keys.ToArray();
        m_Factors = sorted.Values.ToArray();
        m_Positions = new double[m_Starts.Length];
        for (var i = 1; i < m_Starts.Length; i++)
        {
            m_Positions[i] = m_Positions[i - 1] + ((m_Starts[i] - m_Starts[i - 1]) * m_Factors[i - 1]);
        }

        if (m_Starts.Length > 0)
        {
            for (var i = 0; i < m_Positions.Length; i++)
            {
                m_Positions[i] += m_Starts[0];
            }
        }
    }

    public int Count => m_Starts.Length;

    /// <summary>The scrolled distance, in seconds at the normal speed, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public double Travel(double from, double to) => Position(to) - Position(from);

    private double Position(double time)
    {
        if (m_Starts.Length == 0 || time <= m_Starts[0])
        {
            return time;
        }

        var lo = 0;
        var hi = m_Starts.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (m_Starts[mid] <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var i = lo - 1;
        return m_Positions[i] + ((time - m_Starts[i]) * m_Factors[i]);
    }
}
