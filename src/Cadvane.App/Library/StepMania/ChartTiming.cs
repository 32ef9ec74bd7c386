using static System.FormattableString;

namespace Cadvane.App.Library.StepMania;

/// <summary>
/// Builds a chart's timing from its tags (the chart's own, else the song's): offset, tempos, stops,
/// delays and fake ranges. Tempos of 0 or less, negative stops or delays, and warps (beats skipped)
/// are not played: each is an error, as is a malformed list.
/// </summary>
internal static class ChartTiming
{
    public static BeatTiming? Build(string file, Func<string, SimfileTag?> find, int chartLine, List<SongProblem> errors,
        out List<(long Start, long End)> fakes)
    {
        fakes = new List<(long, long)>();
        var before = errors.Count;
        var offset = 0.0;
        if (find("OFFSET") is { } offsetTag && !SimfileValues.TryNumber(offsetTag.Value, out offset))
        {
            errors.Add(new SongProblem(file, offsetTag.Line, offsetTag.Column, $"#OFFSET: '{offsetTag.Value.Trim()}' is not a number"));
        }

        var bpmTag = find("BPMS");
        List<(double Beat, double Value)>? tempos = null;
        if (bpmTag is null)
        {
            errors.Add(new SongProblem(file, chartLine, 0, "no #BPMS: the chart has no tempo"));
        }
        else if ((tempos = SimfileValues.Pairs(file, bpmTag, errors)) is { Count: 0 })
        {
            errors.Add(new SongProblem(file, bpmTag.Line, bpmTag.Column, "#BPMS is empty: the chart has no tempo"));
        }
        else if (tempos?.FindIndex(t => t.Value <= 0) is >= 0 and var bad)
        {
            errors.Add(new SongProblem(file, bpmTag.Line, bpmTag.Column,
                Invariant($"#BPMS: the tempo {tempos[bad].Value} at beat {tempos[bad].Beat} is not above 0; such charts are not played")));
        }

        var stops = List(file, find("STOPS") ?? find("FREEZES"), errors);
        var delays = List(file, find("DELAYS"), errors);
        NotNegative(file, find("STOPS") ?? find("FREEZES"), stops, "stop", errors);
        NotNegative(file, find("DELAYS"), delays, "delay", errors);

        var warpTag = find("WARPS");
        if (List(file, warpTag, errors) is { } warps && warps.Any(w => w.Value != 0))
        {
            errors.Add(new SongProblem(file, warpTag!.Line, warpTag.Column, "#WARPS: charts that skip beats are not played"));
        }

        foreach (var (beat, length) in List(file, find("FAKES"), errors) ?? new())
        {
            if (length > 0)
            {
                fakes.Add((BeatTiming.Row(beat), BeatTiming.Row(beat + length)));
            }
        }

        if (errors.Count > before)
        {
            return null;
        }

        return new BeatTiming(offset, tempos!, stops ?? new(), delays ?? new());
    }

    // No tag: an empty list. A malformed tag: null, with its error.
    private static List<(double Beat, double Value)>? List(string file, SimfileTag? tag, List<SongProblem> errors) =>
        tag is null ? new() : SimfileValues.Pairs(file, tag, errors);

    private static void NotNegative(string file, SimfileTag? tag, List<(double Beat, double Value)>? pauses, string what, List<SongProblem> errors)
    {
        if (tag is not null && pauses?.FirstOrDefault(p => p.Value < 0) is { Value: < 0 } bad)
        {
            errors.Add(new SongProblem(file, tag.Line, tag.Column,
                Invariant($"#{tag.Name}: the {what} of {bad.Value} s at beat {bad.Beat} is negative; such charts are not played")));
        }
    }
}
