
/*
 * Reads song text into at most one chart, together with the problems found on the way. Read strips
 * a byte order mark, lets ReadSong build the song, and withholds it if any error was collected.
 * ReadSong carries on past most bad keys with fallback values, so one pass reports many problems;
 * only blank text, a syntax error or an unusable format ends it early. Tables and Bpm must run
 * before Lanes, which uses the misspelling flag and the tempo they produce. Problems pile up in
 * the instance, so each file needs its own reader.
 */
namespace Cadvane.App.Library.SongToml;

/// <summary>
/// Reads one song file: the TOML syntax first (its earliest error stops the read), then every key,
/// table and clip, reporting each problem where it is written. Errors are what makes the chart
/// unplayable (a missing or wrong key, a bad clip, a lane count out of range); a bad best record
/// or tempo entry, an out-of-range preview and unknown keys are warnings and the chart loads.
/// </summary>
internal sealed class SongFileReader
{
    public const int MaxLanes = 10;

    private static readonly string[] s_TopKeys =
    {
        "format", "title", "artist", "charter", "description", "difficulty", "audio", "bpm", "preview_start", "preview_length", "chart",
    };

    private static readonly string[] s_LaneKeys = { "clips" };
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below s_TopKeys. The
    /// table names are included so that TomlFields does not warn about them as unknown keys.
    /// </summary>
    private static readonly string[] s_Known = s_TopKeys.Concat(new[] { "best", "tempo", "lanes" }).ToArray();

    private readonly string m_Path;
    private readonly SongProblemList m_Problems;

    // A [lanes] table was written instead of [[lanes]]: that error says what is missing.
    private bool m_LanesMisspelt;

    public SongFileReader(string path)
    {
        m_Path = path;
        m_Problems = new SongProblemList(path);
    }

    public SongReadResult Read(string text)
    {
        try
        {
            var song = ReadSong(text.TrimStart('\uFEFF'));
            // ReadSong returns a song even when keys or clips were wrong, so the error check here
            // is what keeps an unplayable chart out of the result.
            var charts = song is null || m_Problems.HasErrors ? Array.Empty<SongDefinition>() : new[] { song };
            return new SongReadResult(m_Path, charts, m_Problems.All);
        }
        catch (Exception e)
        {
            // A failure of the parser on input nobody foresaw: the file is refused, the game goes on.
            return SongReadResult.Failed(m_Path, new SongProblem(m_Path, 0, 0, $"cannot be read: {e.Message}"));
        }
    }

    /// <summary>
    /// Returns null only when reading stops early, and each such stop leaves a problem in the list.
    /// </summary>
    private SongDefinition? ReadSong(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            m_Problems.Add(1, 1, "the file is empty; a song file starts with 'format = 1'");
            return null;
        }

        var root = TomlTree.Parse(text, m_Problems);
        if (root is null)
        {
            return null;
        }

        // What a newer version wrote may mean something else: nothing more is read from it.
        if (root.Entries.FirstOrDefault(e => e.Key == "format").Value is { Kind: TomlKind.Integer, Integer: > SongFile.Format } newer)
        {
            // The test uses the raw 64-bit value before any TomlFields exists. So format =
            // 3000000000 is called newer rather than too large, and the newer file's keys give no
            // unknown-key warnings.
            m_Problems.Add(newer, $"written by a newer version (format {newer.Integer})");
            return null;
        }

        var top = new TomlFields(root, s_Known, m_Problems, string.Empty, ProblemSeverity.Error);
        if (!FormatReadable(top))
        {
            return null;
        }

        var tables = Tables(top);
        var bpm = Bpm(top);
        var title = NonEmpty(top, "title", required: true);
        var audio = AudioFile(top);
        var artist = top.Text("artist");
        var charter = top.Text("charter");
        var description = top.Text("description");
        var chart = NonEmpty(top, "chart");
        var difficulty = top.Integer("difficulty") ?? 0;
        var previewStart = Seconds(top, "preview_start");
        var previewLength = Seconds(top, "preview_length");
        var best = tables.Best is null ? null : SongFileEntries.Best(tables.Best, m_Problems);
        var tempo = SongFileEntries.Tempo(tables.Tempo, m_Problems);
        var lanes = Lanes(tables.Lanes, bpm);
        // After an error this may hold an empty title or a BPM of 0, and Read then discards it.
        // Without usable tempo entries, one segment at start 0 and beat 0 with the song's BPM is
        // used, so Tempo is never empty. Warnings are copied last, after the lanes have added
        // theirs.
        return new SongDefinition
        {
            Title = title ?? string.Empty,
            Artist = artist,
            Charter = charter,
            Description = description,
            ChartName = chart,
            Difficulty = difficulty,
            AudioFile = audio ?? string.Empty,
            Folder = Path.GetDirectoryName(m_Path) ?? string.Empty,
            SourceFile = m_Path,
            PreviewStart = previewStart,
            PreviewLength = previewLength,
            Bpm = bpm,
            Tempo = tempo.Count > 0 ? tempo : new[] { new TempoSegment(0, 0, bpm) },
            Lanes = lanes,
            Best = best,
            Warnings = m_Problems.All.Where(p => !p.IsError).ToArray(),
        };
    }

    private static float Bpm(TomlFields top)
    {
        var bpm = top.Number("bpm", required: true);
        // Finiteness is tested after narrowing to float: 1e39 is a finite double but becomes
        // infinity as a float, so it is refused. The 0 returned then switches off the hold-length
        // check in Clip.
        if (bpm is { } value && !(value > 0 && float.IsFinite((float)value)))
        {
            top.Fail(top.At("bpm")!, $"'bpm' must be more than 0 (got {TomlFields.Show(value)})");
            return 0;
        }

        return (float)(bpm ?? 0);
    }

    private static bool FormatReadable(TomlFields top)
    {
        var format = top.Integer("format", required: true);
        if (format < 1)
        {
            top.Fail(top.At("format")!, $"unknown format {format}; this version reads format {SongFile.Format}");
        }

        // False only when the format is missing or not a 32-bit whole number. A format such as 0
        // is reported as an error but still lets the rest be read, so its other problems show too.
        return format is not null || !top.Failed;
    }

    private (TomlValue? Best, IReadOnlyList<TomlValue> Tempo, IReadOnlyList<TomlValue> Lanes) Tables(TomlFields top)
    {
        m_LanesMisspelt = false;
        var best = top.At("best");
        // Written is false for an array built from [[best]] headers; best = [ ... ] falls to the
        // type check below. Both are errors that refuse the chart, unlike a bad field inside
        // [best]. An inline best = { ... } is accepted, being a table.
        if (best is { Kind: TomlKind.Array, Written: false })
        {
            m_Problems.Add(best, "write the best record as one [best] table, not [[best]]");
            best = null;
        }
        else if (best is not null && best.Kind != TomlKind.Table)
        {
            top.Fail(best, $"'best' must be a [best] table, not {TomlFields.Describe(best)}");
            best = null;
        }

        return (best, Entries(top, "tempo"), Entries(top, "lanes"));
    }

    // The tables of a [[name]] list, also when written name = [ { ... } ].
    private IReadOnlyList<TomlValue> Entries(TomlFields top, string name)
    {
        switch (top.At(name))
        {
            case null:
                return Array.Empty<TomlValue>();
            // Only a [name] header matches here; an inline name = { ... } goes to the last case.
            case { Kind: TomlKind.Table, Inline: false } table:
                m_LanesMisspelt |= name == "lanes";
                m_Problems.Add(table, $"write each {name} entry as [[{name}]] (double brackets), not [{name}]");
                return Array.Empty<TomlValue>();
            // An empty list passes this test too, so lanes = [] gives no entries and Lanes reports
            // them as missing.
            case { Kind: TomlKind.Array } array when array.Items.All(i => i.Kind == TomlKind.Table):
                return array.Items;
            case var other:
                m_LanesMisspelt |= name == "lanes";
                top.Fail(other, $"'{name}' must be [[{name}]] tables, not {TomlFields.Describe(other)}");
                return Array.Empty<TomlValue>();
        }
    }

    /// <summary>
    /// A key that is absent and not required gives null without a problem, but one written blank is
    /// an error. The blank text is still returned, so callers must not take a non-null result as
    /// valid.
    /// </summary>
    private static string? NonEmpty(TomlFields fields, string key, bool required = false)
    {
        var text = fields.Text(key, required);
        if (text is not null && string.IsNullOrWhiteSpace(text))
        {
            fields.Fail(fields.At(key)!, $"'{key}' must not be empty");
        }

        return text;
    }

    private static string? AudioFile(TomlFields top)
    {
        var audio = NonEmpty(top, "audio", required: true);
        // NonEmpty has already reported a missing or blank name.
        if (string.IsNullOrWhiteSpace(audio))
        {
            return audio;
        }

        // Only files inside the song's own folder are ever read.
        var parts = audio.Split('/', '\\');
        // Both separators are split on every platform, so a file is judged the same everywhere.
        // "sub/song.ogg" passes; "a/../b.ogg" has a ".." part, "a//b.ogg" and "sub/" have an empty
        // one, and the colon test catches "C:song.ogg".
        if (Path.IsPathRooted(audio) || audio.Contains(':', StringComparison.Ordinal) || parts.Any(p => p is ".." or "")
            || audio.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            top.Fail(top.At("audio")!, $"'audio' must name a file inside the song's folder, like \"song.ogg\" (got \"{audio}\")");
        }

        return audio;
    }

    /// <summary>
    /// A missing key gives 0, a negative one a warning and 0. A value that is not a finite number
    /// is an error, since it fails through the top-level fields.
    /// </summary>
    private double Seconds(TomlFields top, string key)
    {
        var value = top.Number(key) ?? 0;
        if (value < 0)
        {
            m_Problems.Add(top.At(key)!, $"'{key}' must be 0 or more seconds (got {TomlFields.Show(value)}); 0 is used", ProblemSeverity.Warning);
            return 0;
        }

        return value;
    }

    private IReadOnlyList<IReadOnlyList<SongClip>> Lanes(IReadOnlyList<TomlValue> tables, float bpm)
    {
        // A misspelt lanes table has its own error already, so "missing" is not added to it. The
        // message spells out the limit as text and must change with MaxLanes.
        if (tables.Count == 0 && !m_LanesMisspelt)
        {
            m_Problems.Add(1, 1, "missing [[lanes]]: a song has 1 to 10 lanes, each written as a [[lanes]] table with its clips");
        }
        else if (tables.Count > MaxLanes)
        {
            // Index MaxLanes is the first lane too many, so the error points at the eleventh. The
            // lanes are still read below to report problems in their clips.
            m_Problems.Add(tables[MaxLanes], $"a song has 1 to {MaxLanes} lanes; this file has {tables.Count}");
        }

        var lanes = new List<IReadOnlyList<SongClip>>();
        foreach (var table in tables)
        {
            var fields = new TomlFields(table, s_LaneKeys, m_Problems, $"[[lanes]] {lanes.Count + 1}", ProblemSeverity.Error);
            var clips = new List<SongClip>();
            foreach (var item in fields.List("clips") ?? Array.Empty<TomlValue>())
            {
                if (item is { Kind: TomlKind.Table } clip)
                {
                    if (SongFileEntries.Clip(clip, bpm, m_Problems) is { } read)
                    {
                        clips.Add(read);
                    }
                }
                else
                {
                    m_Problems.Add(item, $"each clip is written {{ start = 1.0, duration = 0.4, kind = \"tap\" }}, not {TomlFields.Describe(item)}");
                }
            }

            // Clips can be written in any order; the song gets them by start time, with equal
            // starts in file order. A lane without clips stays as an empty one, keeping the
            // positions of those after it.
            lanes.Add(clips.OrderBy(c => c.Start).ToArray());
        }

        // Refused clips also leave lanes empty, so this is said only when there are no errors.
        if (lanes.Count > 0 && lanes.All(l => l.Count == 0) && !m_Problems.HasErrors)
        {
            m_Problems.Add(tables[0], "the song has no clips: there is nothing to play", ProblemSeverity.Warning);
        }

        return lanes;
    }
}
