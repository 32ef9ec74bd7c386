namespace Cadvane.App.Library;

/// <summary>
/// The game's own difficulty estimate of a chart, from its notes alone. Every note raises two
/// strains that fade with time: its lane's own (fast, so jacks on one lane weigh heavily) and the
/// whole hand's (slower, so streams and chords add up). A note that starts while a hold is still
/// held on another lane weighs more, and a hold's release counts as part of its press. The chart
/// is cut into short sections; the highest strain of each, sorted, is summed with falling weights,
/// so a chart is as hard as its hardest stretches rather than its average. Scaled so a beginner's
/// chart rates about 1 to 2 and a hard one 3 to 4, with no upper bound. At a rate other than 1 every gap
/// shrinks or grows by it. It ignores the tempo, timing windows, the audio, swipe directions,
/// counters' press counts (each counts once), mines and fakes, and how readable the chart is.
/// </summary>
public static class ChartRating
{
    private const double c_Section = 0.4;
    private const double c_LaneDecay = 0.125;
    private const double c_HandDecay = 0.30;
    private const double c_Weight = 0.8;
    private const double c_Scale = 0.1;

    /// <summary>The chart's rating when played at <paramref name="rate"/> (1: as written).</summary>
    public static double Of(SongDefinition chart, double rate = 1)
    {
        ArgumentNullException.ThrowIfNull(chart);
        if (!(rate > 0) || !double.IsFinite(rate))
        {
            rate = 1;
        }

        var notes = new List<(double At, int Lane, double End)>(chart.NoteCount);
        for (var lane = 0; lane < chart.Lanes.Count; lane++)
        {
            foreach (var clip in chart.Lanes[lane])
            {
                var at = clip.Kind is ClipKind.Hold or ClipKind.Counter ? clip.Start + (30.0 / chart.Bpm) : clip.Start + (clip.Duration / 2);
                var end = clip.Kind == ClipKind.Hold ? ChartSummary.Due(clip, chart.Bpm) : at;
                notes.Add((at / rate, lane, end / rate));
            }
        }

        if (notes.Count == 0)
        {
            return 0;
        }

        notes.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Lane.CompareTo(b.Lane));
        var laneStrain = new double[Math.Max(1, chart.Lanes.Count)];
        var laneLast = new double[laneStrain.Length];
        var holdEnds = new double[laneStrain.Length];
        Array.Fill(laneLast, double.NegativeInfinity);
        var hand = 0.0;
        var handLast = notes[0].At;
        var peaks = new List<double>();
        var sectionEnd = notes[0].At + c_Section;
        var peak = 0.0;
        foreach (var (at, lane, end) in notes)
        {
            while (at >= sectionEnd)
            {
                peaks.Add(peak);
                // The next section starts from what is left of the strain.
                peak = hand * Decay(sectionEnd - handLast, c_HandDecay);
                sectionEnd += c_Section;
            }

            var held = 1.0;
            for (var other = 0; other < holdEnds.Length; other++)
            {
                if (other != lane && holdEnds[other] > at + 0.001)
                {
                    held = 1.25;
                }
            }

            var laneGap = at - laneLast[lane];
            laneStrain[lane] = (double.IsFinite(laneGap) ? laneStrain[lane] * Decay(laneGap, c_LaneDecay) : 0) + (2.0 * held);
            laneLast[lane] = at;
            hand = (hand * Decay(at - handLast, c_HandDecay)) + held;
            handLast = at;
            holdEnds[lane] = end;
            peak = Math.Max(peak, laneStrain[lane] + hand);
        }

        peaks.Add(peak);
        peaks.Sort(static (a, b) => b.CompareTo(a));
        var total = 0.0;
        var weight = 1.0;
        foreach (var p in peaks)
        {
            total += p * weight;
            weight *= c_Weight;
        }

        return total * c_Scale;
    }

    private static double Decay(double seconds, double half) => Math.Pow(0.5, Math.Max(0, seconds) / half);
}
