namespace Cadvane.App.Library.StepMania;

/// <summary>
/// Turns beats into seconds of the audio: the time of beat 0 is minus the offset, beats pass at the
/// tempo of their stretch, a stop pauses the chart after the notes on its beat, a delay before them.
/// Beats on the same row of a measure's finest grid (1/48 beat) count as the same beat.
/// </summary>
internal sealed class BeatTiming
{
    private const double c_RowsPerBeat = 48;

    private readonly double m_Offset;
    private readonly double[] m_TempoBeats;
    private readonly double[] m_Bpms;
    private readonly double[] m_SecondsPerBeat;
    private readonly double[] m_TempoSeconds;
    private readonly long[] m_StopRows;
    private readonly double[] m_StopSums;
    private readonly long[] m_DelayRows;
    private readonly double[] m_DelaySums;
    private readonly double m_Zero;

    /// <param name="tempos">(beat, bpm) pairs, at least one, every bpm positive.</param>
    /// <param name="stops">(beat, seconds) pairs, seconds not negative; likewise <paramref name="delays"/>.</param>
    public BeatTiming(double offset, IReadOnlyList<(double Beat, double Bpm)> tempos,
        IReadOnlyList<(double Beat, double Seconds)> stops, IReadOnlyList<(double Beat, double Seconds)> delays)
    {
        m_Offset = offset;

        // A later tempo on the same beat replaces an earlier one.
        var merged = new SortedDictionary<double, double>();
        foreach (var (beat, bpm) in tempos)
        {
            merged[beat] = bpm;
        }

        m_TempoBeats = merged.Keys.ToArray();
        m_Bpms = merged.Values.ToArray();
        m_SecondsPerBeat = m_Bpms.Select(b => 60 / b).ToArray();
        m_TempoSeconds = new double[m_TempoBeats.Length];
        for (var i = 1; i < m_TempoBeats.Length; i++)
        {
            m_TempoSeconds[i] = m_TempoSeconds[i - 1] + ((m_TempoBeats[i] - m_TempoBeats[i - 1]) * m_SecondsPerBeat[i - 1]);
        }

        m_Zero = Integral(0);
        (m_StopRows, m_StopSums) = Pauses(stops);
        (m_DelayRows, m_DelaySums) = Pauses(delays);
    }

    public static long Row(double beat) => (long)Math.Round(beat * c_RowsPerBeat);

    /// <summary>The moment in seconds of the audio at which a note on <paramref name="beat"/> is due.</summary>
    public double Seconds(double beat)
    {
        var row = Row(beat);
        return -m_Offset + (Integral(beat) - m_Zero) + Before(m_StopRows, m_StopSums, row, false) + Before(m_DelayRows, m_DelaySums, row, true);
    }

    /// <summary>The tempo stretches, each starting when its first beat is due.</summary>
    public IReadOnlyList<TempoSegment> Segments()
    {
        var segments = new TempoSegment[m_TempoBeats.Length];
        for (var i = 0; i < segments.Length; i++)
        {
            // A first tempo written after beat 0 holds from beat 0 on.
            var beat = i == 0 ? Math.Min(0, m_TempoBeats[0]) : m_TempoBeats[i];
            segments[i] = new TempoSegment(Seconds(beat), beat, m_Bpms[i]);
        }

        return segments;
    }

    // Seconds from the first tempo's beat to this one, with no pauses; the first tempo also runs before its beat.
    private double Integral(double beat)
    {
        var i = Array.BinarySearch(m_TempoBeats, beat);
        if (i < 0)
        {
            i = Math.Max(0, ~i - 1);
        }

        return m_TempoSeconds[i] + ((beat - m_TempoBeats[i]) * m_SecondsPerBeat[i]);
    }

    private static (long[] Rows, double[] Sums) Pauses(IReadOnlyList<(double Beat, double Seconds)> pauses)
    {
        var sorted = pauses.Where(p => p.Seconds > 0).OrderBy(p => p.Beat).ToArray();
        var rows = sorted.Select(p => Row(p.Beat)).ToArray();
        var sums = new double[sorted.Length + 1];
        for (var i = 0; i < sorted.Length; i++)
        {
            sums[i + 1] = sums[i] + sorted[i].Seconds;
        }

        return (rows, sums);
    }

    // The sum of the pauses on rows before this one (and on it, when they come before its notes).
    private static double Before(long[] rows, double[] sums, long row, bool onRowToo)
    {
        var lo = 0;
        var hi = rows.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (rows[mid] < row || (onRowToo && rows[mid] == row))
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return sums[lo];
    }
}
