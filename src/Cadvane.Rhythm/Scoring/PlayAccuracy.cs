using System.Globalization;

namespace Cadvane.Rhythm.Scoring;

/// <summary>
/// A play's accuracy in percent, weighted per judgement row: the points of the rows the judged
/// notes got, over the points the best row would have given every one of them (a miss is worth its
/// row's points, usually none). It leaves out the chain multiplier, so it reads the timing alone;
/// 100 is every judged note in the best row, and a play with no judged note reads 0.
/// </summary>
public static class PlayAccuracy
{
    public static double Percent(IReadOnlyList<int> counts, ScoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(settings);
        var table = settings.OrderedAccuracyTable;
        if (table.Count == 0)
        {
            return 0;
        }

        double points = 0;
        long judged = 0;
        for (var i = 0; i < table.Count && i < counts.Count; i++)
        {
            points += counts[i] * (double)table[i].score;
            judged += counts[i];
        }

        var best = judged * (double)table[0].score;
        return best > 0 ? Math.Clamp(points * 100 / best, 0, 100) : 0;
    }

    /// <summary>"97.25": two decimals, invariant, as the result lines write it.</summary>
    public static string Text(double percent) => percent.ToString("0.00", CultureInfo.InvariantCulture);
}
