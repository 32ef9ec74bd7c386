namespace Cadvane.App.HitError;

/// <summary>
/// The timing of one play in milliseconds: the mean and the population standard deviation of the
/// timed offsets (this play's own spread, not an estimate for other plays), how many offsets they
/// cover, and the count of each judgement by accuracy ID. Mean and deviation are NaN without offsets.
/// </summary>
public sealed class HitErrorSummary
{
    public HitErrorSummary(int timed, double meanMs, double standardDeviationMs, int[] counts)
    {
        Timed = timed;
        MeanMs = meanMs;
        StandardDeviationMs = standardDeviationMs;
        Counts = counts;
    }

    public int Timed { get; }

    public double MeanMs { get; }

    public double StandardDeviationMs { get; }

    /// <summary>Entry i counts the judgements with accuracy ID i.</summary>
    public IReadOnlyList<int> Counts { get; }

    /// <summary>Sums up <paramref name="notes"/> for a table of <paramref name="rowCount"/> accuracy rows; IDs outside it are not counted.</summary>
    public static HitErrorSummary Of(ReadOnlySpan<JudgedNote> notes, int rowCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(rowCount);
        var counts = new int[rowCount];
        var timed = 0;
        var sum = 0.0;
        foreach (var note in notes)
        {
            if ((uint)note.AccuracyId < (uint)rowCount)
            {
                counts[note.AccuracyId]++;
            }

            if (note.Timed && !note.Miss)
            {
                timed++;
                sum += note.Offset;
            }
        }

        if (timed == 0)
        {
            return new HitErrorSummary(0, double.NaN, double.NaN, counts);
        }

        // Two passes: the squares are taken about the mean, which keeps small spreads exact.
        var mean = sum / timed;
        var squares = 0.0;
        foreach (var note in notes)
        {
            if (note.Timed && !note.Miss)
            {
                var d = note.Offset - mean;
                squares += d * d;
            }
        }

        return new HitErrorSummary(timed, mean * 1000, Math.Sqrt(squares / timed) * 1000, counts);
    }
}
