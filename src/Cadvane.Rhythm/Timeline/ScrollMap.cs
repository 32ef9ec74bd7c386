namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// How fast a song's notes approach over its time: from each change's start (song seconds) they
/// travel at its factor times the note speed (0 stands still, below 0 goes back) until the next;
/// before the first, at 1. Speed changes on top of that stretch every distance on the lane by a
/// ratio, reached over a ramp of seconds from the ratio before. Only drawing reads it: when a note
/// is judged never changes.
/// </summary>
public sealed class ScrollMap
{
    private readonly double[] m_Starts;
    private readonly double[] m_Factors;

    // Where on the scrolled axis each change starts.
    private readonly double[] m_Positions;

    private readonly double[] m_SpeedStarts;
    private readonly double[] m_SpeedRatios;
    private readonly double[] m_SpeedRamps;

    /// <param name="changes">(start, factor) pairs in any order; a later one at the same start replaces an earlier.</param>
    /// <param name="speeds">(start, ratio, ramp seconds) in any order; none when null.</param>
    public ScrollMap(IEnumerable<(double Start, double Factor)> changes, IEnumerable<(double Start, double Ratio, double Ramp)>? speeds = null)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var ordered = (speeds ?? []).Where(p => double.IsFinite(p.Start) && double.IsFinite(p.Ratio) && double.IsFinite(p.Ramp))
            .OrderBy(p => p.Start).ToArray();
        m_SpeedStarts = ordered.Select(p => p.Start).ToArray();
        m_SpeedRatios = ordered.Select(p => p.Ratio).ToArray();
        m_SpeedRamps = ordered.Select(p => Math.Max(0, p.Ramp)).ToArray();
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

    /// <summary>The ratio every distance on the lane is drawn at, at <paramref name="time"/>: 1 before the first speed change.</summary>
    public double Ratio(double time)
    {
        var i = Last(m_SpeedStarts, time);
        if (i < 0)
        {
            return 1;
        }

        var before = i == 0 ? 1 : m_SpeedRatios[i - 1];
        var ramp = m_SpeedRamps[i];
        var into = time - m_SpeedStarts[i];
        return ramp <= 0 || into >= ramp ? m_SpeedRatios[i] : before + ((m_SpeedRatios[i] - before) * (into / ramp));
    }

    private double Position(double time)
    {
        if (m_Starts.Length == 0 || time <= m_Starts[0])
        {
            return time;
        }

        var i = Last(m_Starts, time);
        return m_Positions[i] + ((time - m_Starts[i]) * m_Factors[i]);
    }

    // The last index whose start is at or before the time, or -1.
    private static int Last(double[] starts, double time)
    {
        var lo = 0;
        var hi = starts.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (starts[mid] <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo - 1;
    }
}
