namespace Cadvane.App.Calibration;

/// <summary>
/// Measures a player's timing against a steady beat: every press becomes its signed offset from
/// the nearest beat (positive = late), and the run proposes the median offset, in whole
/// milliseconds, as the player's offset. The spread is the interquartile range (the width of the
/// middle half of the offsets), which one stray press barely moves. Presses before the first beat's
/// half period, and past the last beat's, count for nothing. Storage is made once; a press
/// allocates nothing.
/// </summary>
public sealed class OffsetCalibration
{
    private readonly double[] m_Offsets;
    private readonly double[] m_Sorted;

    /// <param name="firstBeat">Song time of the first beat, in seconds.</param>
    /// <param name="period">Seconds between beats; must be above 0.</param>
    /// <param name="beats">How many beats the run has (and at most how many presses it keeps).</param>
    public OffsetCalibration(double firstBeat, double period, int beats)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(period);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beats);
        FirstBeat = firstBeat;
        Period = period;
        Beats = beats;
        m_Offsets = new double[beats];
        m_Sorted = new double[beats];
    }

    public double FirstBeat { get; }

    public double Period { get; }

    public int Beats { get; }

    /// <summary>Presses kept so far.</summary>
    public int Count { get; private set; }

    /// <summary>True once every beat has had its press.</summary>
    public bool IsFull => Count == Beats;

    /// <summary>The song time of the last beat.</summary>
    public double LastBeat => FirstBeat + ((Beats - 1) * Period);

    /// <summary>The offset of press <paramref name="index"/> (in press order), in seconds.</summary>
    public double Offset(int index) => m_Offsets[index];

    /// <summary>The median offset in seconds; 0 without presses.</summary>
    public double Median => Count == 0 ? 0 : Quantile(0.5);

    /// <summary>The interquartile range of the offsets in seconds; 0 with fewer than two presses.</summary>
    public double Spread => Count < 2 ? 0 : Quantile(0.75) - Quantile(0.25);

    /// <summary>The offset to store: the median in whole milliseconds.</summary>
    public int ProposedMs => (int)Math.Round(Median * 1000, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Takes a press at song time <paramref name="time"/>: its offset from the nearest beat, or
    /// nothing (false) when it is outside the run or every beat already has a press.
    /// </summary>
    public bool Press(double time)
    {
        if (IsFull || !double.IsFinite(time))
        {
            return false;
        }

        var beat = Math.Round((time - FirstBeat) / Period);
        if (beat < 0 || beat >= Beats)
        {
            return false;
        }

        var offset = time - (FirstBeat + (beat * Period));
        m_Offsets[Count] = offset;
        Count++;
        Insert(offset);
        return true;
    }

    public void Clear() => Count = 0;

    // Keeps the sorted copy in order as presses arrive, so the figures need no sorting later.
    private void Insert(double offset)
    {
        var i = Count - 1;
        while (i > 0 && m_Sorted[i - 1] > offset)
        {
            m_Sorted[i] = m_Sorted[i - 1];
            i--;
        }

        m_Sorted[i] = offset;
    }

    // Linear interpolation between the closest ranks.
    private double Quantile(double q)
    {
        var position = q * (Count - 1);
        var low = (int)Math.Floor(position);
        var high = Math.Min(low + 1, Count - 1);
        var fraction = position - low;
        return m_Sorted[low] + ((m_Sorted[high] - m_Sorted[low]) * fraction);
    }
}
