using System.Globalization;

namespace Cadvane.App.Library;

/// <summary>
/// What a chart holds, as the command line's check prints it: one summary line
/// "title [chart]: N notes, H holds, K lanes, m:ss", then its details (notes per lane, tempo
/// segments, skipped mines and fakes, warnings), each indented.
/// </summary>
public static class ChartSummary
{
    public static string Line(SongDefinition chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var last = LastMoment(chart);
        var length = TimeSpan.FromSeconds(double.IsFinite(last) ? Math.Clamp(Math.Round(last), 0, ChartLimits.MaxSeconds) : 0);
        var name = chart.ChartName ?? (chart.Difficulty > 0 ? $"difficulty {chart.Difficulty}" : "song");
        return string.Create(CultureInfo.InvariantCulture,
            $"{chart.Title} [{name}]: {chart.NoteCount} notes, {chart.HoldCount} holds, {chart.LaneCount} lanes, {(int)length.TotalMinutes}:{length.Seconds:00}");
    }

    /// <summary>The chart's detail lines; <paramref name="audio"/> says where its audio comes from when it is not a file.</summary>
    public static IEnumerable<string> Details(SongDefinition chart, string? audio = null)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var inv = CultureInfo.InvariantCulture;
        yield return "  notes per lane: " + string.Join(", ", chart.Lanes.Select((l, i) => string.Create(inv, $"{i + 1}: {l.Count}")));
        var kinds = chart.Lanes.SelectMany(l => l).GroupBy(c => c.Kind).OrderBy(g => g.Key).Select(g => $"{g.Count()} {Kind(g.Key)}");
        yield return "  kinds: " + string.Join(", ", kinds);
        var tempo = chart.Tempo.Count == 0 ? new[] { new TempoSegment(0, 0, chart.Bpm) } : chart.Tempo;
        yield return string.Create(inv, $"  tempo: {chart.Bpm:0.###} BPM for the beats of holds; {tempo.Count} segment{(tempo.Count == 1 ? string.Empty : "s")}: ")
            + string.Join(", ", tempo.Select(t => string.Create(inv, $"{Clock(t.Start)} {t.Bpm:0.###}")));
        if (chart.Mines > 0 || chart.Fakes > 0 || chart.Warped > 0)
        {
            var warped = chart.Warped > 0 ? string.Create(inv, $", {chart.Warped} in warps") : string.Empty;
            yield return string.Create(inv, $"  skipped: {chart.Mines} mines, {chart.Fakes} fakes{warped} (not judged)");
        }

        if (chart.Scroll.Count > 0)
        {
            yield return string.Create(inv, $"  scroll: {chart.Scroll.Count} change{(chart.Scroll.Count == 1 ? string.Empty : "s")} of the approach speed, from {chart.Scroll.Min(c => c.Factor):0.###} to {chart.Scroll.Max(c => c.Factor):0.###} times");
        }

        if (chart.Speeds.Count > 0)
        {
            yield return string.Create(inv, $"  speed: {chart.Speeds.Count} change{(chart.Speeds.Count == 1 ? string.Empty : "s")} of the drawn distances, from {chart.Speeds.Min(c => c.Ratio):0.###} to {chart.Speeds.Max(c => c.Ratio):0.###} times");
        }

        yield return $"  audio: {audio ?? (chart.AudioFile.Length == 0 ? "(none named)" : chart.AudioFile)}";
        foreach (var warning in chart.Warnings)
        {
            yield return "  " + warning;
        }
    }

    /// <summary>The moment the chart's last note is due (a tap's middle, a hold's release), in seconds.</summary>
    public static double LastMoment(SongDefinition chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var last = 0.0;
        foreach (var clip in chart.Lanes.SelectMany(l => l))
        {
            last = Math.Max(last, Due(clip, chart.Bpm));
        }

        return last;
    }

    /// <summary>When a clip's note is last due: a tap's or swipe's middle, a hold's release or a counter's last press (half a beat before its end).</summary>
    public static double Due(SongClip clip, float bpm) =>
        clip.Kind is ClipKind.Hold or ClipKind.Counter ? clip.End - (30f / bpm) : clip.Start + (clip.Duration / 2);

    private static string Kind(ClipKind kind) => kind switch
    {
        ClipKind.Tap => "taps",
        ClipKind.Hold => "holds",
        ClipKind.Counter => "counters",
        _ => kind.ToString().Replace("Swipe", "swipes ", StringComparison.Ordinal).ToLowerInvariant(),
    };

    private static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(double.IsFinite(seconds) ? Math.Clamp(seconds, 0, ChartLimits.MaxSeconds) : 0);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}.{t.Milliseconds:000}");
    }
}
