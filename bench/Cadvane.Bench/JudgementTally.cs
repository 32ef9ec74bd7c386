using Cadvane.Rhythm.Notes;

namespace Cadvane.Bench;

/// <summary>
/// Counts the judgements relayed by the processor in the rows of the usual accuracy table
/// (perfect up to 10 %, good up to 40 %, bad up to 80 %, then miss) and keeps the offsets.
/// </summary>
internal sealed class JudgementTally
{
    public long Perfect { get; private set; }

    public long Good { get; private set; }

    public long Bad { get; private set; }

    public long Miss { get; private set; }

    public long Total => Perfect + Good + Bad + Miss;

    public double WorstPercentage { get; private set; }

    /// <summary>The sum of the signed offsets in seconds: equal sums, equal judgements.</summary>
    public double OffsetSum { get; private set; }

    public void Record(NoteTriggerEventData e)
    {
        var p = e.DspTimeDifferencePercentage;
        if (e.Miss || p > 80)
        {
            Miss++;
        }
        else if (p > 40)
        {
            Bad++;
        }
        else if (p > 10)
        {
            Good++;
        }
        else
        {
            Perfect++;
        }

        if (!e.Miss)
        {
            WorstPercentage = Math.Max(WorstPercentage, p);
            OffsetSum += e.DspTimeDifference;
        }
    }

    public override string ToString() =>
        $"perfect {Perfect}, good {Good}, bad {Bad}, miss {Miss}; worst {WorstPercentage:0.00} %, offset sum {OffsetSum * 1000:0.000} ms";
}
