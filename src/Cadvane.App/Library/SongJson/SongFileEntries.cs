/*
 * Turns the parsed objects of a song file into the best record, tempo segments and clips.
 * SongFileReader hands over the JSON values; each reading method wraps an object in JsonFields,
 * reads its typed fields, adds range checks and gives the object up once Failed is set. The
 * severity passed to JsonFields decides the cost: a warning loses the entry, an error loses the
 * chart. Problems go to the shared list, so a caller that gets null or a shorter list need not
 * report again.
 */
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Library.SongJson;

/// <summary>
/// The entries of a song file below the top level: the best record and the tempo entries (a
/// problem in one is a warning and drops that entry only) and the clips of a lane (a problem in
/// one is an error).
/// </summary>
internal static class SongFileEntries
{
    /// <summary>
    /// These lists drive the unknown-key warning and, through Keys, the parser's reuse of strings;
    /// a key read below but left out here would be reported as ignored.
    /// </summary>
    private static readonly string[] s_BestKeys = { "score", "chain", "accuracy" };
    private static readonly string[] s_TempoKeys = { "start", "beat", "bpm" };
    private static readonly string[] s_ClipKeys = { "start", "duration", "kind", "count" };

    /// <summary>Every key these entries hold.</summary>
    public static IEnumerable<string> Keys => s_BestKeys.Concat(s_TempoKeys).Concat(s_ClipKeys);

    public static ScoreData? Best(JsonValue record, SongProblemList problems)
    {
        var fields = new JsonFields(record, s_BestKeys, problems, "best", ProblemSeverity.Warning);
        var score = fields.Number("score", required: true);
        var chain = fields.Integer("chain", required: true);
        var accuracy = fields.List("accuracy", required: true);
        var ids = new List<int>();
        // A missing or mistyped score is null here, and null < 0 is false, so it is not reported
        // twice.
        if (score < 0)
        {
            fields.Fail(fields.At("score")!, $"'score' must be 0 or more (got {JsonFields.Show(score.Value)})");
        }

        if (chain < 0)
        {
            fields.Fail(fields.At("chain")!, $"'chain' must be 0 or more (got {chain})");
        }

        // Stops at the first bad ID, so a long wrong list gives one message.
        foreach (var item in accuracy ?? Array.Empty<JsonValue>())
        {
            if (item is { Kind: JsonKind.Integer, Integer: >= 0 and <= int.MaxValue })
            {
                ids.Add((int)item.Integer);
            }
            else
            {
                fields.Fail(item, $"'accuracy' holds accuracy IDs, whole numbers 0 or more, not {(item.Kind == JsonKind.Integer ? JsonFields.Show(item.Integer) : JsonFields.Describe(item))}");
                break;
            }
        }

        if (fields.Failed)
        {
            problems.Add(record, "best: the best record is not read; the song starts without one", ProblemSeverity.Warning);
            return null;
        }

        // Both numbers are required, so Failed being false proves they were read; the ! operators
        // rely on that.
        return ScoreData.FromStored(ids.ToArray(), (float)score!.Value, chain!.Value);
    }

    public static List<TempoSegment> Tempo(IReadOnlyList<JsonValue> entries, SongProblemList problems)
    {
        var tempo = new List<TempoSegment>();
        foreach (var entry in entries)
        {
            var fields = new JsonFields(entry, s_TempoKeys, problems, "tempo", ProblemSeverity.Warning);
            var start = fields.Number("start", required: true);
            var beat = fields.Number("beat", required: true);
            var bpm = fields.Number("bpm", required: true);
            if (bpm <= 0)
            {
                fields.Fail(fields.At("bpm")!, $"'bpm' must be more than 0 (got {JsonFields.Show(bpm.Value)})");
            }
            else if (bpm is { } tempoBpm && !ChartLimits.BpmOk(tempoBpm))
            {
                fields.Fail(fields.At("bpm")!, $"'bpm': {ChartLimits.BpmProblem(tempoBpm)}");
            }

            if (start is { } at && !ChartLimits.TimeOk(at))
            {
                fields.Fail(fields.At("start")!, ChartLimits.TimeProblem("'start'", at));
            }

            if (fields.Failed)
            {
                problems.Add(entry, "tempo: this tempo entry is not read", ProblemSeverity.Warning);
                continue;
            }

            tempo.Add(new TempoSegment(start!.Value, beat!.Value, bpm!.Value));
        }

        // OrderBy is stable: entries with equal starts keep their order in the file.
        return tempo.OrderBy(t => t.Start).ToList();
    }

    public static SongClip? Clip(JsonValue clip, float bpm, SongProblemList problems)
    {
        var fields = new JsonFields(clip, s_ClipKeys, problems, "clip", ProblemSeverity.Error);
        var start = fields.Number("start", required: true);
        var duration = fields.Number("duration", required: true);
        var kindName = fields.Text("kind", required: true);
        var kind = ClipKind.Tap;
        // A failed parse leaves the default kind behind, but Failed is then set and blocks the
        // checks below that depend on the kind.
        if (kindName is not null && !ClipKindNames.TryParse(kindName, out kind))
        {
            fields.Fail(fields.At("kind")!, $"unknown kind \"{kindName}\"; the kinds are {ClipKindNames.All}");
        }

        if (start is { } at && !ChartLimits.TimeOk(at))
        {
            fields.Fail(fields.At("start")!, ChartLimits.TimeProblem("'start'", at));
        }

        // At most one range message per duration: too long, not positive, or too short for a hold.
        // The hold rule needs a usable song tempo, so a bpm of 0 skips it. At 120 BPM a beat is 60
        // / 120 = 0.5 s, so a hold of 0.4 s is refused and one of 0.5 s passes.
        if (duration > ChartLimits.MaxSeconds)
        {
            fields.Fail(fields.At("duration")!, ChartLimits.TimeProblem("'duration'", duration.Value));
        }
        else if (duration <= 0)
        {
            fields.Fail(fields.At("duration")!, $"'duration' must be more than 0 seconds (got {JsonFields.Show(duration.Value)})");
        }
        else if (kind == ClipKind.Hold && bpm > 0 && duration < 60f / bpm && !fields.Failed)
        {
            // Pressed half a beat after its start and released half a beat before its end.
            fields.Fail(fields.At("duration")!, $"a hold lasts at least one beat ({JsonFields.Show(60f / bpm)} s at {JsonFields.Show(bpm)} BPM): half a beat before the press and after the release (got {JsonFields.Show(duration!.Value)})");
        }

        // Read for all kinds, so a count of the wrong type is an error even on a tap.
        var count = fields.Integer("count");
        // A mistyped count comes back null with Failed set; without that test it would also be
        // reported as missing.
        if (kind == ClipKind.Counter && !fields.Failed)
        {
            if (count is null)
            {
                fields.Fail(clip, "a counter clip needs 'count', the number of presses (\"count\": 3)");
            }
            else if (count < 1)
            {
                fields.Fail(fields.At("count")!, $"'count' must be 1 or more (got {count})");
            }
        }
        else if (count is not null && kind != ClipKind.Counter && !fields.Failed)
        {
            // Goes straight to the list instead of through Fail, so Failed stays false and the
            // clip is kept.
            problems.Add(fields.At("count")!, $"clip: 'count' is only read for counter clips (ignored on {kindName})", ProblemSeverity.Warning);
        }

        if (fields.Failed)
        {
            return null;
        }

        // A counter clip that gets here has a count of 1 or more; other kinds store 0 whatever was
        // written.
        return new SongClip(start!.Value, duration!.Value, kind, kind == ClipKind.Counter ? count!.Value : 0);
    }
}
