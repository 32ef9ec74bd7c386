namespace Cadvane.App.Library.StepMania;

/// <summary>
/// Turns beats into seconds of the audio: the time of beat 0 is minus the offset, beats pass at the
/// tempo of their stretch, a stop pauses the chart after the notes on its beat, a delay before them,
/// and the beats of a warp take no time at all (its notes are not played). Beats on the same row of
/// a measure's finest grid (1/48 beat) count as the same beat.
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

    // The warps merged where they overlap, in beats [start, end), with the seconds the warps before each take out.
    private readonly double[] m_WarpStarts;
    private readonly double[] m_WarpEnds;
    private readonly double[] m_WarpSums;
    private readonly double m_Zero;
    private readonly IReadOnlyList<(double Beat, double Factor)> m_Scrolls;
    private IReadOnlyList<ScrollChange>? m_ScrollChanges;
    private readonly IReadOnlyList<(double Beat, double Ratio, double Duration, bool Seconds)> m_Speeds;
    private IReadOnlyList<SpeedChange>? m_SpeedChanges;

    /// <param name="tempos">(beat, bpm) pairs, at least one, every bpm positive.</param>
    /// <param name="stops">(beat, seconds) pairs, seconds not negative; likewise <paramref name="delays"/>.</param>
    /// <param name="warps">(beat, length in beats) pairs, lengths not negative; none when null.</param>
    public BeatTiming(double offset, IReadOnlyList<(double Beat, double Bpm)> tempos,
        IReadOnlyList<(double Beat, double Seconds)> stops, IReadOnlyList<(double Beat, double Seconds)> delays,
        IReadOnlyList<(double Beat, double Length)>? warps = null, IReadOnlyList<(double Beat, double Factor)>? scrolls = null,
        IReadOnlyList<(double Beat, double Ratio, double Duration, bool Seconds)>? speeds = null)
    {
        m_Offset = offset;
        m_Scrolls = scrolls ?? Array.Empty<(double, double)>();
        m_Speeds = speeds ?? Array.Empty<(double, double, double, bool)>();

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

        (m_WarpStarts, m_WarpEnds) = Ranges(warps ?? Array.Empty<(double, double)>());
        m_WarpSums = new double[m_WarpStarts.Length + 1];
        for (var i = 0; i < m_WarpStarts.Length; i++)
        {
            m_WarpSums[i + 1] = m_WarpSums[i] + (Integral(m_WarpEnds[i]) - Integral(m_WarpStarts[i]));
        }

        (m_StopRows, m_StopSums) = Pauses(stops);
        (m_DelayRows, m_DelaySums) = Pauses(delays);
        m_Zero = Passing(0);
    }

    public static long Row(double beat) => (long)Math.Round(beat * c_RowsPerBeat);

    /// <summary>The moment in seconds of the audio at which a note on <paramref name="beat"/> is due.</summary>
    public double Seconds(double beat)
    {
        var row = Row(beat);
        return -m_Offset + (Passing(beat) - m_Zero) + Before(m_StopRows, m_StopSums, row, false) + Before(m_DelayRows, m_DelaySums, row, true);
    }

    /// <summary>
    /// Whether a note on <paramref name="beat"/> lies in a warp and is not played: from the warp's
    /// first beat up to (not including) its end, unless a stop or delay stands on the note's row.
    /// </summary>
    public bool Warped(double beat)
    {
        var i = WarpBefore(beat);
        if (i < 0 || beat >= m_WarpEnds[i])
        {
            return false;
        }

        var row = Row(beat);
        return Array.BinarySearch(m_StopRows, row) < 0 && Array.BinarySearch(m_DelayRows, row) < 0;
    }

    /// <summary>The scroll changes, each from when its beat is due; none when the chart has only factors of 1.</summary>
    public IReadOnlyList<ScrollChange> ScrollChanges() => m_ScrollChanges ??= MakeScrollChanges();

    /// <summary>The speed changes, each from when its beat is due, their ramps in seconds; none when every ratio is 1.</summary>
    public IReadOnlyList<SpeedChange> SpeedChanges() => m_SpeedChanges ??= MakeSpeedChanges();

    private IReadOnlyList<SpeedChange> MakeSpeedChanges()
    {
        var any = false;
        foreach (var speed in m_Speeds)
        {
            any |= speed.Ratio != 1;
        }

        if (!any)
        {
            return Array.Empty<SpeedChange>();
        }

        var changes = new SpeedChange[m_Speeds.Count];
        var i = 0;
        foreach (var (beat, ratio, duration, seconds) in m_Speeds)
        {
            var start = Seconds(beat);
            changes[i++] = new SpeedChange(start, ratio, seconds ? duration : Math.Max(0, Seconds(beat + duration) - start));
        }

        // In time order; most charts write them so.
        if (!IsSorted(changes, c => c.Start))
        {
            changes = changes.OrderBy(c => c.Start).ToArray();
        }

        return changes;
    }

    private IReadOnlyList<ScrollChange> MakeScrollChanges()
    {
        var any = false;
        foreach (var (_, factor) in m_Scrolls)
        {
            any |= factor != 1;
        }

        if (!any)
        {
            return Array.Empty<ScrollChange>();
        }

        var changes = new ScrollChange[m_Scrolls.Count];
        var i = 0;
        foreach (var (beat, factor) in m_Scrolls)
        {
            changes[i++] = new ScrollChange(Seconds(beat), factor);
        }

        if (!IsSorted(changes, c => c.Start))
        {
            changes = changes.OrderBy(c => c.Start).ToArray();
        }

        return changes;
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

    // The seconds the beats up to this one take, less those of the warps before it.
    private double Passing(double beat)
    {
        var i = WarpBefore(beat);
        if (i < 0)
        {
            return Integral(beat);
        }

        var inside = Integral(Math.Min(beat, m_WarpEnds[i])) - Integral(m_WarpStarts[i]);
        return Integral(beat) - m_WarpSums[i] - inside;
    }

    // The last warp starting at or before the beat, or -1.
    private int WarpBefore(double beat)
    {
        var lo = 0;
        var hi = m_WarpStarts.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (m_WarpStarts[mid] <= beat)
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

    private static bool IsSorted<T>(T[] items, Func<T, double> key)
    {
        for (var i = 1; i < items.Length; i++)
        {
            if (key(items[i - 1]) > key(items[i]))
            {
                return false;
            }
        }

        return true;
    }

    // The warps as ranges of beats, in order, overlapping ones merged.
    private static (double[] Starts, double[] Ends) Ranges(IReadOnlyList<(double Beat, double Length)> warps)
    {
        var starts = new List<double>();
        var ends = new List<double>();
        foreach (var (beat, length) in warps.Where(w => w.Length > 0).OrderBy(w => w.Beat))
        {
            if (starts.Count > 0 && beat <= ends[^1])
            {
                ends[^1] = Math.Max(ends[^1], beat + length);
            }
            else
            {
                starts.Add(beat);
                ends.Add(beat + length);
            }
        }

        return (starts.ToArray(), ends.ToArray());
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
