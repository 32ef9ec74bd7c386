/*
 * Turns parsed tables of a song file into a best record, tempo segments and clips. Each method
 * wraps its table in a TomlFields, reads the fields, adds its own range checks and builds a result
 * only if Failed is still false. A missing or mistyped required field reads as null and sets
 * Failed, which is what makes the null-forgiving reads at the end of each method hold. The caller
 * passes one SongProblemList to them, so problems collect in reading order.
 */
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Library.SongToml;

/// <summary>
/// The entries of a song file below the top level: the [best] record and [[tempo]] entries (a
/// problem in one is a warning and drops that entry only) and the clips of a lane (a problem in
/// one is an error).
/// </summary>
internal static class SongFileEntries
{
    private static readonly string[] s_BestKeys = { "score", "chain", "accuracy" };
    private static readonly string[] s_TempoKeys = { "start", "beat", "bpm" };
    private static readonly string[] s_ClipKeys = { "start", "duration", "kind", "count" };

    public static ScoreData? Best(TomlValue table, SongProblemList problems)
    {
        var fields = new TomlFields(table, s_BestKeys, problems, "[best]", ProblemSeverity.Warning);
        var score = fields.Number("score", required: true);
        var chain = fields.Integer("chain", required: true);
        var accuracy = fields.List("accuracy", required: true);
        var ids = new List<int>();
        // A missing score is null, and null < 0 is false, so it is not reported a second time
        // here. The other range checks rely on the same rule.
        if (score < 0)
        {
            fields.Fail(fields.At("score")!, $"'score' must be 0 or more (got {TomlFields.Show(score.Value)})");
        }

        if (chain < 0)
        {
            fields.Fail(fields.At("chain")!, $"'chain' must be 0 or more (got {chain})");
        }

        foreach (var item in accuracy ?? Array.Empty<TomlValue>())
        {
            // The upper bound keeps the cast to int exact. The first bad item ends the loop, so a
            // long list of wrong values gives one warning.
            if (item is { Kind: TomlKind.Integer, Integer: >= 0 and <= int.MaxValue })
            {
                ids.Add((int)item.Integer);
            }
            else
            {
                fields.Fail(item, $"'accuracy' holds accuracy IDs, whole numbers 0 or more, not {(item.Kind == TomlKind.Integer ? TomlFields.Show(item.Integer) : TomlFields.Describe(item))}");
                break;
            }
        }

        if (fields.Failed)
        {
            problems.Add(table, "[best]: the best record is not read; the song starts without one", ProblemSeverity.Warning);
            return null;
        }

        return ScoreData.FromStored(ids.ToArray(), (float)score!.Value, chain!.Value);
    }

    public static List<TempoSegment> Tempo(IReadOnlyList<TomlValue> tables, SongProblemList problems)
    {
        var tempo = new List<TempoSegment>();
        foreach (var table in tables)
        {
            var fields = new TomlFields(table, s_TempoKeys, problems, "[[tempo]]", ProblemSeverity.Warning);
            var start = fields.Number("start", required: true);
            var beat = fields.Number("beat", required: true);
            var bpm = fields.Number("bpm", required: true);
            if (bpm <= 0)
            {
                fields.Fail(fields.At("bpm")!, $"'bpm' must be more than 0 (got {TomlFields.Show(bpm.Value)})");
            }

            if (fields.Failed)
            {
                problems.Add(table, "[[tempo]]: this tempo entry is not read", ProblemSeverity.Warning);
                continue;
            }

            tempo.Add(new TempoSegment(start!.Value, beat!.Value, bpm!.Value));
        }

        // The sort is stable: entries with the same start keep their order in the file. The list
        // is empty when no entry could be read.
        return tempo.OrderBy(t => t.Start).ToList();
    }

    public static SongClip? Clip(TomlValue table, float bpm, SongProblemList problems)
    {
        var fields = new TomlFields(table, s_ClipKeys, problems, "clip", ProblemSeverity.Error);
        var start = fields.Number("start", required: true);
        var duration = fields.Number("duration", required: true);
        var kindName = fields.Text("kind", required: true);
        // Tap holds only until a kind is parsed; a missing or unknown kind fails the clip, so it
        // never reaches the result.
        var kind = ClipKind.Tap;
        if (kindName is not null && !ClipKindNames.TryParse(kindName, out kind))
        {
            fields.Fail(fields.At("kind")!, $"unknown kind \"{kindName}\"; the kinds are {ClipKindNames.All}");
        }

        // The hold check needs a usable tempo, and bpm is 0 when the song's own was refused. At
        // 120 BPM a beat is 60 / 120 = 0.5 s, so a hold of 0.4 s fails and one of 0.5 s passes.
        if (duration <= 0)
        {
            fields.Fail(fields.At("duration")!, $"'duration' must be more than 0 seconds (got {TomlFields.Show(duration.Value)})");
        }
        else if (kind == ClipKind.Hold && bpm > 0 && duration < 60f / bpm && !fields.Failed)
        {
            // Pressed half a beat after its start and released half a beat before its end.
            fields.Fail(fields.At("duration")!, $"a hold lasts at least one beat ({TomlFields.Show(60f / bpm)} s at {TomlFields.Show(bpm)} BPM): half a beat before the press and after the release (got {TomlFields.Show(duration!.Value)})");
        }

        // A count of the wrong type fails a clip of any kind. The checks below run only while
        // nothing has failed, since a kind that was not understood says nothing about whether a
        // count belongs.
        var count = fields.Integer("count");
        if (kind == ClipKind.Counter && !fields.Failed)
        {
            if (count is null)
            {
                fields.Fail(table, "a counter clip needs 'count', the number of presses (count = 3)");
            }
            else if (count < 1)
            {
                fields.Fail(fields.At("count")!, $"'count' must be 1 or more (got {count})");
            }
        }
        else if (count is not null && kind != ClipKind.Counter && !fields.Failed)
        {
            // Added to the list directly, because Fail would use the clip's error severity and
            // drop the clip.
            problems.Add(fields.At("count")!, $"clip: 'count' is only read for counter clips (ignored on {kindName})", ProblemSeverity.Warning);
        }

        if (fields.Failed)
        {
            return null;
        }

        return new SongClip(start!.Value, duration!.Value, kind, kind == ClipKind.Counter ? count!.Value : 0);
    }
}
