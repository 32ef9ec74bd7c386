/*
 * Reads a chart's timing tags into a BeatTiming, or refuses the chart with errors that say where
 * they are. Build asks find for the tags by name and sends the lists of pairs through Checked,
 * which holds them to one of the rule methods. A rule method returns null for an accepted value
 * and otherwise the reason, which Checked words into an error. Speeds parses its own entries, as
 * they have up to four numbers instead of two. The methods share only the caller's error list, and
 * Build judges success by whether that list grew.
 */
using static System.FormattableString;

namespace Cadvane.App.Library.StepMania;

/// <summary>
/// Builds a chart's timing from its tags (the chart's own, else the song's): offset, tempos, stops,
/// delays, warps, fake ranges and scroll changes. Tempos outside 0.001 to 100,000 BPM, negative or day-long stops,
/// delays and warps, beats beyond what a day holds and a malformed list are not played: each is an
/// error at the line of its entry.
/// </summary>
internal static class ChartTiming
{
    /// <summary>The furthest beat a chart may name: a day at the fastest tempo.</summary>
    public const double MaxBeat = ChartLimits.MaxBpm * ChartLimits.MaxSeconds / 60;

    /// <summary>
    /// Reading goes on after an error, so one call can report problems in several tags before it
    /// returns null. The chart's line serves only the error for a missing #BPMS, which has no tag
    /// to point at.
    /// </summary>
    public static BeatTiming? Build(string file, Func<string, SimfileTag?> find, int chartLine, List<SongProblem> errors,
        out List<(long Start, long End)> fakes)
    {
        fakes = new List<(long, long)>();
        // The caller's list may already hold errors; only those added from here on refuse this
        // chart.
        var before = errors.Count;
        var offset = 0.0;
        if (find("OFFSET") is { } offsetTag)
        {
            if (!SimfileValues.TryNumber(offsetTag.Value, out offset))
            {
                errors.Add(new SongProblem(file, offsetTag.Line, offsetTag.Column, $"#OFFSET: '{Shown(offsetTag.Value.Trim())}' is not a number"));
            }
            else if (!ChartLimits.TimeOk(offset))
            {
                errors.Add(new SongProblem(file, offsetTag.Line, offsetTag.Column, ChartLimits.TimeProblem("#OFFSET: the offset", offset)));
            }
        }

        var bpmTag = find("BPMS");
        // The test for an empty list below does not match null, so a malformed #BPMS, already
        // reported by Checked, is not also called empty.
        List<(double Beat, double Value)>? tempos = null;
        if (bpmTag is null)
        {
            errors.Add(new SongProblem(file, chartLine, 0, "no #BPMS: the chart has no tempo"));
        }
        else if ((tempos = Checked(file, bpmTag, errors, TempoProblem)) is { Count: 0 })
        {
            errors.Add(new SongProblem(file, bpmTag.Line, bpmTag.Column, "#BPMS is empty: the chart has no tempo"));
        }

        // #FREEZES is asked for only when there is no #STOPS; the two lists are not joined.
        var stopTag = find("STOPS") ?? find("FREEZES");
        var stops = Checked(file, stopTag, errors, (beat, seconds) => PauseProblem("stop", beat, seconds));
        var delays = Checked(file, find("DELAYS"), errors, (beat, seconds) => PauseProblem("delay", beat, seconds));
        var warps = Checked(file, find("WARPS"), errors, WarpProblem);
        var scrolls = Checked(file, find("SCROLLS"), errors, ScrollProblem);
        var speeds = Speeds(file, find("SPEEDS"), errors);
        foreach (var (beat, length) in Checked(file, find("FAKES"), errors, WarpProblem) ?? new())
        {
            // Ranges are kept in rows of 1/48 beat with the end left out: beat 4 with length 2
            // gives rows 192 to 288, so a note on beat 6 is outside. Rows are long because a far
            // beat times 48 can pass what an int holds.
            if (length > 0)
            {
                fakes.Add((BeatTiming.Row(beat), BeatTiming.Row(beat + length)));
            }
        }

        // The tempos are used without a null test below, which relies on a refused or missing list
        // having added its error before this check.
        if (errors.Count > before)
        {
            return null;
        }

        return new BeatTiming(offset, tempos!, stops ?? new(), delays ?? new(), warps, scrolls, speeds);
    }

    // The pairs of a list tag, each held to its rule: no tag gives an empty list, a malformed or
    // refused entry gives null with its error at the entry's line.
    private static List<(double Beat, double Value)>? Checked(string file, SimfileTag? tag, List<SongProblem> errors,
        Func<double, double, string?> problem)
    {
        if (tag is null)
        {
            return new();
        }

        var pairs = SimfileValues.Pairs(file, tag, errors);
        // The first refused pair ends the loop and the list, so a tag with many bad entries gets
        // one error from here, not one for each.
        for (var i = 0; pairs is not null && i < pairs.Count; i++)
        {
            var (beat, value) = pairs[i];
            // The beat is judged by its size, so negative beats pass down to the same limit, and
            // before the value, so the rule methods need not check it.
            var reason = Math.Abs(beat) > MaxBeat
                ? Invariant($"beat {beat} is beyond the {MaxBeat:#,0} beats a song may hold")
                : problem(beat, value);
            if (reason is not null)
            {
                // Where the entry is: found again only for the error.
                var offsets = new List<int>();
                // Parsing the same tag again gives the same pairs, so offsets[i] belongs to
                // pairs[i]; its errors go to a list that is dropped.
                SimfileValues.Pairs(file, tag, new List<SongProblem>(), offsets);
                var (line, column) = tag.At(offsets[i]);
                errors.Add(new SongProblem(file, line, column, $"#{tag.Name}: {reason}; such charts are not played"));
                return null;
            }
        }

        return pairs;
    }

    /// <summary>
    /// Zero and negative tempos get their own wording before the range test. Invariant keeps the
    /// decimal point the same in whatever language the system runs.
    /// </summary>
    private static string? TempoProblem(double beat, double bpm) =>
        bpm <= 0 ? Invariant($"the tempo {bpm} at beat {beat} is not above 0")
        : !ChartLimits.BpmOk(bpm) ? Invariant($"at beat {beat}, {ChartLimits.BpmProblem(bpm)}")
        : null;

    /// <summary>
    /// A pause of 0 seconds passes here and has no effect, as BeatTiming keeps only those above 0.
    /// </summary>
    private static string? PauseProblem(string what, double beat, double seconds) =>
        seconds < 0 ? Invariant($"the {what} of {seconds} s at beat {beat} is negative")
        : !ChartLimits.PauseOk(seconds) ? Invariant($"the {what} of {seconds} s at beat {beat} is longer than the 24 hours a song may last")
        : null;

    /// <summary>
    /// Serves #FAKES as well as #WARPS; a length of 0 is accepted by the rule and dropped later by
    /// both users.
    /// </summary>
    private static string? WarpProblem(double beat, double length) =>
        length < 0 ? Invariant($"the length {length} at beat {beat} is negative")
        : length > MaxBeat ? Invariant($"the length {length} at beat {beat} is beyond the {MaxBeat:#,0} beats a song may hold")
        : null;

    // "beat=ratio=duration=unit" entries (unit 1: seconds, else beats; older files leave it out).
    private static List<(double Beat, double Ratio, double Duration, bool Seconds)>? Speeds(string file, SimfileTag? tag, List<SongProblem> errors)
    {
        var speeds = new List<(double, double, double, bool)>();
        if (tag is null)
        {
            return speeds;
        }

        var start = 0;
        var value = tag.Value;
        // One buffer outside the loop serves all entries, so the fourth number of an earlier entry
        // can still be in it when a later one has only three.
        Span<double> numbers = stackalloc double[4];
        // The end of the text closes the last entry like a comma: end becomes value.Length, start
        // then passes it and the loop stops. Blank entries, as after a trailing comma, are
        // skipped.
        while (start <= value.Length)
        {
            var end = value.IndexOf(',', start);
            end = end < 0 ? value.Length : end;
            var entry = value.AsSpan(start, end - start);
            if (!entry.IsWhiteSpace())
            {
                var count = 0;
                var ok = true;
                foreach (var part in entry.Split('='))
                {
                    // A fifth part fails the count test without being parsed, which refuses the
                    // entry.
                    ok &= count < 4 && SimfileValues.TryNumber(entry[part], out numbers[Math.Min(count, 3)]);
                    count++;
                }

                // The form is tested first, so the numbers are judged only when at least three
                // were read from this entry.
                var reason = !ok || count < 3 ? "is not a beat=ratio=duration=unit entry"
                    : Math.Abs(numbers[0]) > MaxBeat ? Invariant($"names beat {numbers[0]}, beyond the {MaxBeat:#,0} beats a song may hold")
                    : !ChartLimits.ScrollOk(numbers[1]) ? Invariant($"has a ratio of {numbers[1]}, beyond {ChartLimits.MaxScroll} times")
                    : numbers[2] < 0 || numbers[2] > MaxBeat ? Invariant($"has a duration of {numbers[2]}, not 0 to {MaxBeat:#,0}")
                    : null;
                if (reason is not null)
                {
                    var (line, column) = tag.At(start + (entry.Length - entry.TrimStart().Length));
                    errors.Add(new SongProblem(file, line, column, $"#SPEEDS: '{entry.Trim().ToString()}' {reason}; such charts are not played"));
                    return null;
                }

                // The count is tested before the unit because of the shared buffer: "8=2=4" and
                // "8=2=4=0" both ramp over 4 beats, "8=2=4=1" over 4 seconds.
                speeds.Add((numbers[0], numbers[1], numbers[2], count == 4 && numbers[3] == 1));
            }

            start = end + 1;
        }

        return speeds;
    }

    private static string? ScrollProblem(double beat, double factor) =>
        ChartLimits.ScrollOk(factor) ? null : Invariant($"the scroll factor {factor} at beat {beat} is beyond {ChartLimits.MaxScroll} times");

    /// <summary>
    /// Cuts long text to 40 characters and "...", so a broken tag cannot flood the message.
    /// </summary>
    private static string Shown(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
}
