/*
 * Turns the text of one song file into a SongReadResult holding one chart or none, plus the
 * problems found. Read hands the text to ReadSong, which parses it, checks the format number,
 * sorts the tables by kind and then reads keys, best record, tempo and lanes. The steps share
 * m_Problems and carry on after most errors, so one pass can report many; Read drops the chart at
 * the end if an error is among them. Tables has to run before Lanes, which relies on the flag it
 * sets, and Bpm before Lanes, which passes the tempo to each clip.
 */
using Tomlyn.Parsing;
using Tomlyn.Syntax;

namespace Cadvane.App.Library.SongFormat;

/// <summary>
/// Reads one song file: the TOML syntax first (its first error stops the read), then every key,
/// table and clip, reporting each problem where it is written. Errors are what makes the chart
/// unplayable (a missing or wrong key, a bad clip, a lane count out of range); a bad best record
/// or tempo entry, an out-of-range preview and unknown keys are warnings and the chart loads.
/// </summary>
internal sealed class SongFileReader
{
    /// <summary>
    /// The missing-lanes message in Lanes spells out 10 in its text, so a change here has to be
    /// made there too.
    /// </summary>
    public const int MaxLanes = 10;

    /// <summary>
    /// A key left out of this list is warned about as unknown and dropped by TomlFields, so a read
    /// of it finds nothing. A new key needs an entry here as well as a read in ReadSong.
    /// </summary>
    private static readonly string[] s_TopKeys =
    {
        "format", "title", "artist", "charter", "description", "difficulty", "audio", "bpm", "preview_start", "preview_length", "chart",
    };

    private static readonly string[] s_LaneKeys = { "clips" };
    /// <summary>
    /// Only words the unknown-table warning; the switch in Tables decides what is accepted.
    /// </summary>
    private static readonly string[] s_Tables = { "best", "tempo", "lanes" };

    private readonly string m_Path;
    /// <summary>
    /// Never cleared, so use a new reader for each file.
    /// </summary>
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
            var charts = song is null || m_Problems.HasErrors ? Array.Empty<SongDefinition>() : new[] { song };
            return new SongReadResult(m_Path, charts, m_Problems.All);
        }
        catch (Exception e)
        {
            // A failure of the parser on input nobody foresaw: the file is refused, the game goes on.
            return SongReadResult.Failed(m_Path, new SongProblem(m_Path, 0, 0, $"cannot be read: {e.Message}"));
        }
    }

    private SongDefinition? ReadSong(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            m_Problems.Add(1, 1, "the file is empty; a song file starts with 'format = 1'");
            return null;
        }

        // Validation also covers rules beyond the grammar, such as a key defined twice, and
        // reports them as diagnostics like the syntax errors.
        var document = SyntaxParser.Parse(text, m_Path, validate: true);
        var syntax = document.Diagnostics.Where(d => d.Kind == DiagnosticMessageKind.Error)
            .OrderBy(d => d.Span.Start.Line).ThenBy(d => d.Span.Start.Column).FirstOrDefault();
        if (syntax is not null)
        {
            // Later syntax errors mostly follow from the earliest; the earliest is the one to mend.
            m_Problems.Add(syntax.Span.Start.Line + 1, syntax.Span.Start.Column + 1, $"TOML syntax: {syntax.Message}");
            return null;
        }

        var top = new TomlFields(document.KeyValues, s_TopKeys, m_Problems, string.Empty, null, ProblemSeverity.Error);
        if (!FormatReadable(top))
        {
            return null;
        }

        var tables = Tables(document);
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
        // The finite test is on the float: 1e39 is a finite double but becomes infinity as a
        // float, so it is refused. A null was already reported by Number and falls through to 0.
        if (bpm is { } value && !(value > 0 && float.IsFinite((float)value)))
        {
            top.Fail(top.At("bpm")!, $"'bpm' must be more than 0 (got {TomlFields.Show(value)})");
            return 0;
        }

        return (float)(bpm ?? 0);
    }

    private bool FormatReadable(TomlFields top)
    {
        var format = top.Integer("format", required: true);
        if (format is null)
        {
            // Integer reports whatever makes a required key come back null, so Failed is set and
            // this yields false.
            return !top.Failed;
        }

        if (format > SongFile.Format)
        {
            // What a newer version wrote may mean something else: nothing more is read from it.
            m_Problems.Add(top.At("format"), $"written by a newer version (format {format})");
            return false;
        }

        // Unlike a newer format, this error lets reading go on, so the file's other problems are
        // listed too.
        if (format < 1)
        {
            top.Fail(top.At("format")!, $"unknown format {format}; this version reads format {SongFile.Format}");
        }

        return true;
    }

    private (TableSyntax? Best, List<TableArraySyntax> Tempo, List<TableArraySyntax> Lanes) Tables(DocumentSyntax document)
    {
        m_LanesMisspelt = false;
        TableSyntax? best = null;
        var tempo = new List<TableArraySyntax>();
        var lanes = new List<TableArraySyntax>();
        foreach (var table in document.Tables)
        {
            // Dotted names are joined, so [best.old] becomes "best.old" and ends up as an unknown
            // table.
            var name = table.Name is null ? string.Empty : TomlFields.KeyName(table.Name);
            var array = table is TableArraySyntax;
            switch (name)
            {
                case "best" when !array:
                    best = (TableSyntax)table;
                    break;
                case "tempo" when array:
                    tempo.Add((TableArraySyntax)table);
                    break;
                case "lanes" when array:
                    lanes.Add((TableArraySyntax)table);
                    break;
                case "best":
                    m_Problems.Add(table, "write the best record as one [best] table, not [[best]]");
                    break;
                case "tempo" or "lanes":
                    // Keeps Lanes from adding a "missing [[lanes]]" error on top of this one.
                    m_LanesMisspelt |= name == "lanes";
                    m_Problems.Add(table, $"write each {name} entry as [[{name}]] (double brackets), not [{name}]");
                    break;
                default:
                    var shown = array ? $"[[{name}]]" : $"[{name}]";
                    m_Problems.Add(table, $"unknown table {shown} (ignored); a song file has {string.Join(", ", s_Tables.Select(t => t == "best" ? "[best]" : $"[[{t}]]"))}", ProblemSeverity.Warning);
                    break;
            }
        }

        return (best, tempo, lanes);
    }

    private static string? NonEmpty(TomlFields fields, string key, bool required = false)
    {
        var text = fields.Text(key, required);
        // An absent optional key passes as null, but one written blank is an error: chart = ""
        // fails where no chart key does not.
        if (text is not null && string.IsNullOrWhiteSpace(text))
        {
            fields.Fail(fields.At(key)!, $"'{key}' must not be empty");
        }

        return text;
    }

    private static string? AudioFile(TomlFields top)
    {
        var audio = NonEmpty(top, "audio", required: true);
        if (string.IsNullOrWhiteSpace(audio))
        {
            return audio;
        }

        // Only files inside the song's own folder are ever read.
        var parts = audio.Split('/', '\\');
        // Both separators are split on every platform, so "..\song.ogg" is refused everywhere. An
        // empty part catches "music//a.ogg" and "music/"; the colon catches "C:a.ogg". Only the
        // text is checked, not the disk.
        if (Path.IsPathRooted(audio) || audio.Contains(':', StringComparison.Ordinal) || parts.Any(p => p is ".." or "")
            || audio.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            top.Fail(top.At("audio")!, $"'audio' must name a file inside the song's folder, like \"song.ogg\" (got \"{audio}\")");
        }

        return audio;
    }

    private double Seconds(TomlFields top, string key)
    {
        var value = top.Number(key) ?? 0;
        if (value < 0)
        {
            // Added directly as a warning, since top.Fail would use Error severity and cost the
            // player the chart. A value of the wrong type still is an error, through Number.
            m_Problems.Add(top.At(key), $"'{key}' must be 0 or more seconds (got {TomlFields.Show(value)}); 0 is used", ProblemSeverity.Warning);
            return 0;
        }

        return value;
    }

    private IReadOnlyList<IReadOnlyList<SongClip>> Lanes(List<TableArraySyntax> tables, float bpm)
    {
        if (tables.Count == 0 && !m_LanesMisspelt)
        {
            m_Problems.Add(1, 1, "missing [[lanes]]: a song has 1 to 10 lanes, each written as a [[lanes]] table with its clips");
        }
        else if (tables.Count > MaxLanes)
        {
            // Placed at the first lane too many: index 10 is the eleventh table.
            m_Problems.Add(tables[MaxLanes], $"a song has 1 to {MaxLanes} lanes; this file has {tables.Count}");
        }

        var lanes = new List<IReadOnlyList<SongClip>>();
        foreach (var table in tables)
        {
            // Each table adds a lane, even one with no usable clips, so this number matches the
            // table's place in the file.
            var fields = new TomlFields(table.Items, s_LaneKeys, m_Problems, $"[[lanes]] {lanes.Count + 1}", table, ProblemSeverity.Error);
            var clips = new List<SongClip>();
            // The clips key is optional: without it the lane is simply empty.
            foreach (var item in fields.List("clips")?.Items ?? new SyntaxList<ArrayItemSyntax>())
            {
                if (item.Value is InlineTableSyntax clip)
                {
                    if (SongFileEntries.Clip(clip, bpm, m_Problems) is { } read)
                    {
                        clips.Add(read);
                    }
                }
                else if (item.Value is { } other)
                {
                    m_Problems.Add(other, $"each clip is written {{ start = 1.0, duration = 0.4, kind = \"tap\" }}, not {TomlFields.Describe(other)}");
                }
            }

            // Clips may be written in any order; the sort is stable, so those with equal starts
            // keep their file order.
            lanes.Add(clips.OrderBy(c => c.Start).ToArray());
        }

        // The count test is needed because All is true for an empty list, and tables[0] would then
        // throw.
        if (lanes.Count > 0 && lanes.All(l => l.Count == 0))
        {
            m_Problems.Add(tables[0], "the song has no clips: there is nothing to play", ProblemSeverity.Warning);
        }

        return lanes;
    }
}
