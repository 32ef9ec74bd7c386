/*
 * Turns the text of one song file into a SongDefinition and a list of located problems. Read
 * converts the text to UTF-8 in a rented buffer, creates one reader for that file and turns
 * exceptions into a failed result. ReadSong first passes gates that end the read (blank text, bad
 * syntax, a newer or unreadable format), then keeps going past errors so that one pass can list
 * many problems. An unusable bpm becomes 0 to let the later reads go on. Read drops the finished
 * song if the shared problem list holds an error.
 */
using System.Buffers;
using System.Text;

namespace Cadvane.App.Library.SongJson;

/// <summary>
/// Reads one song file: the JSON syntax first (its earliest error stops the read), then every key,
/// object and clip, reporting each problem where it is written. Errors are what makes the chart
/// unplayable (a missing or wrong key, a bad clip, a lane count out of range); a bad best record
/// or tempo entry, an out-of-range preview and unknown keys are warnings and the chart loads.
/// </summary>
internal sealed class SongFileReader
{
    /// <summary>
    /// Also bounds the work: Lanes stops once it holds one lane more than this. The message for
    /// missing lanes spells the number out itself.
    /// </summary>
    public const int MaxLanes = 10;

    private static readonly string[] s_TopKeys =
    {
        "format", "title", "artist", "charter", "description", "difficulty", "audio", "bpm", "preview_start", "preview_length", "chart",
    };

    private static readonly string[] s_LaneKeys = { "clips" };
    /// <summary>
    /// Must include the top-level keys that are looked up, or JsonFields warns that they are
    /// ignored. Has to stay above s_Names, whose initialiser reads it.
    /// </summary>
    private static readonly string[] s_Known = s_TopKeys.Concat(new[] { "best", "tempo", "lanes" }).ToArray();

    // Every key and kind name a song file holds, so the parser reuses these strings.
    private static readonly JsonNames s_Names = new(s_Known.Concat(s_LaneKeys).Concat(SongFileEntries.Keys).Concat(ClipKindNames.Names));

    private readonly string m_Path;
    private readonly SongProblemList m_Problems;

    // 'lanes' was written, but not as a list of objects: that error says what is missing.
    private bool m_LanesWrong;

    private SongFileReader(string path, SongProblemList problems)
    {
        m_Path = path;
        m_Problems = problems;
    }

    public static SongReadResult Read(string path, string text)
    {
        // Utf8JsonReader rejects a byte order mark, so it is cut off first; offsets and columns
        // count from the character after it.
        var chars = text.AsSpan().TrimStart('\uFEFF');
        byte[]? utf8 = null;
        try
        {
            utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(chars.Length));
            // The rented array can be longer than the text, so it is sliced to the bytes written.
            // JsonLines keeps this memory, so positions must be located before the finally block
            // hands the array back.
            var bytes = utf8.AsMemory(0, Encoding.UTF8.GetBytes(chars, utf8));
            var reader = new SongFileReader(path, new SongProblemList(path, new JsonLines(bytes)));
            var song = reader.ReadSong(chars, bytes.Span);
            var charts = song is null || reader.m_Problems.HasErrors ? Array.Empty<SongDefinition>() : new[] { song };
            return new SongReadResult(path, charts, reader.m_Problems.All);
        }
        catch (Exception e)
        {
            // A failure on input nobody foresaw: the file is refused, the game goes on.
            return SongReadResult.Failed(path, new SongProblem(path, 0, 0, $"cannot be read: {e.Message}"));
        }
        finally
        {
            if (utf8 is not null)
            {
                ArrayPool<byte>.Shared.Return(utf8);
            }
        }
    }

    private SongDefinition? ReadSong(ReadOnlySpan<char> chars, ReadOnlySpan<byte> text)
    {
        if (chars.IsWhiteSpace())
        {
            m_Problems.Add(1, 1, "the file is empty; a song file is one object: { \"format\": 1, \"title\": ..., \"lanes\": [ ... ] }");
            return null;
        }

        var root = JsonTree.Parse(text, s_Names, m_Problems);
        if (root is null)
        {
            return null;
        }

        // What a newer version wrote may mean something else: nothing more is read from it.
        if (root.Entries.FirstOrDefault(e => e.Key == "format").Value is { Kind: JsonKind.Integer, Integer: > SongFile.Format } newer)
        {
            m_Problems.Add(newer, $"written by a newer version (format {newer.Integer})");
            return null;
        }

        // The constructor warns about unknown keys, so it runs after the newer-format check;
        // otherwise keys added by a newer format would draw warnings too.
        var top = new JsonFields(root, s_Known, m_Problems, string.Empty, ProblemSeverity.Error);
        if (!FormatReadable(top))
        {
            return null;
        }

        var tables = Objects(top);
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
        var lanes = Lanes(root, tables.Lanes, bpm);
        // Built after the reads above, so Warnings includes theirs. Without usable tempo entries,
        // one segment from time 0 at the song's bpm takes their place.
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

    /// <summary>
    /// Gives 0 for a missing, mistyped or out-of-range tempo, which is reported as an error by
    /// then; clips skip the hold length check at 0.
    /// </summary>
    private static float Bpm(JsonFields top)
    {
        var bpm = top.Number("bpm", required: true);
        if (bpm is { } value && !(value > 0))
        {
            top.Fail(top.At("bpm")!, $"'bpm' must be more than 0 (got {JsonFields.Show(value)})");
            return 0;
        }

        if (bpm is { } tempo && !ChartLimits.BpmOk(tempo))
        {
            top.Fail(top.At("bpm")!, $"'bpm': {ChartLimits.BpmProblem(tempo)}");
            return 0;
        }

        return (float)(bpm ?? 0);
    }

    /// <summary>
    /// False when the format is missing or cannot be read as a 32-bit whole number, which ends the
    /// read. A format of 0 is an error too but returns true, so the file's other problems are
    /// listed in the same pass.
    /// </summary>
    private static bool FormatReadable(JsonFields top)
    {
        var format = top.Integer("format", required: true);
        if (format < 1)
        {
            top.Fail(top.At("format")!, $"unknown format {format}; this version reads format {SongFile.Format}");
        }

        return format is not null || !top.Failed;
    }

    /// <summary>
    /// A wrong shape here is an error, unlike a bad field inside 'best' or a tempo entry, which is
    /// a warning.
    /// </summary>
    private (JsonValue? Best, IReadOnlyList<JsonValue> Tempo, IReadOnlyList<JsonValue> Lanes) Objects(JsonFields top)
    {
        var best = top.At("best");
        if (best is not null && best.Kind != JsonKind.Object)
        {
            top.Fail(best, $"'best' must be one object in {{ }}, not {JsonFields.Describe(best)}");
            best = null;
        }

        var tempo = Entries(top, "tempo");
        var lanes = Entries(top, "lanes");
        // Null means written wrong and already reported, whereas an absent key gives an empty
        // list; the flag keeps Lanes from adding a second message.
        m_LanesWrong = lanes is null;
        return (best, tempo ?? Array.Empty<JsonValue>(), lanes ?? Array.Empty<JsonValue>());
    }

    // The objects of a list of entries, "tempo": [ { ... }, ... ]; none when not written, null when written wrong.
    private static IReadOnlyList<JsonValue>? Entries(JsonFields top, string name)
    {
        var value = top.At(name);
        if (value is null)
        {
            return Array.Empty<JsonValue>();
        }

        if (value.Kind != JsonKind.Array)
        {
            top.Fail(value, $"'{name}' must be a list of objects in [ ], not {JsonFields.Describe(value)}");
            return null;
        }

        foreach (var item in value.Items)
        {
            // One item that is not an object rejects the whole list: [ { ... }, 5 ] gives null,
            // not a list of one.
            if (item.Kind != JsonKind.Object)
            {
                top.Fail(item, $"each entry of '{name}' is an object in {{ }}, not {JsonFields.Describe(item)}");
                return null;
            }
        }

        return value.Items;
    }

    /// <summary>
    /// Blank text is reported but still returned; null means the key is absent or its value is not
    /// text.
    /// </summary>
    private static string? NonEmpty(JsonFields fields, string key, bool required = false)
    {
        var text = fields.Text(key, required);
        if (text is not null && string.IsNullOrWhiteSpace(text))
        {
            fields.Fail(fields.At(key)!, $"'{key}' must not be empty");
        }

        return text;
    }

    private static string? AudioFile(JsonFields top)
    {
        // No "audio" at all: a song that plays in silence. An empty one is a mistake.
        var audio = NonEmpty(top, "audio");
        if (string.IsNullOrWhiteSpace(audio))
        {
            return audio;
        }

        // Only files inside the song's own folder are ever read.
        var parts = audio.Split('/', '\\');
        // Both separators were split on, so "music/song.ogg" passes, "../song.ogg" is refused for
        // its ".." part and "a//b.ogg" for its empty one. The colon test catches "C:song.ogg" on
        // platforms where a drive letter does not make a path rooted.
        if (Path.IsPathRooted(audio) || audio.Contains(':', StringComparison.Ordinal) || parts.Any(p => p is ".." or "")
            || audio.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            top.Fail(top.At("audio")!, $"'audio' must name a file inside the song's folder, like \"song.ogg\" (got \"{audio}\")");
        }

        return audio;
    }

    /// <summary>
    /// A negative value is added to the list directly, since Fail would make it an error and refuse
    /// the chart: -2 becomes 0 with a warning. A value that is not a finite number does go through
    /// Fail.
    /// </summary>
    private double Seconds(JsonFields top, string key)
    {
        var value = top.Number(key) ?? 0;
        if (value < 0)
        {
            m_Problems.Add(top.At(key)!, $"'{key}' must be 0 or more seconds (got {JsonFields.Show(value)}); 0 is used", ProblemSeverity.Warning);
            return 0;
        }

        return value;
    }

    private IReadOnlyList<IReadOnlyList<SongClip>> Lanes(JsonValue root, IReadOnlyList<JsonValue> objects, float bpm)
    {
        if (objects.Count == 0 && !m_LanesWrong)
        {
            m_Problems.Add(root, "missing key 'lanes': a song has 1 to 10 lanes, written \"lanes\": [ { \"clips\": [ ... ] }, ... ]");
        }
        else if (objects.Count > MaxLanes)
        {
            // Index 10 is the eleventh lane, so the message points at the first one too many. With
            // 15 lanes written, the loop below reads 11 and stops.
            m_Problems.Add(objects[MaxLanes], $"a song has 1 to {MaxLanes} lanes; this file has {objects.Count}");
        }

        var lanes = new List<IReadOnlyList<SongClip>>(Math.Min(objects.Count, MaxLanes + 1));
        foreach (var lane in objects)
        {
            // Past the most lanes a song has, the file is refused already: the rest are not read.
            if (lanes.Count > MaxLanes)
            {
                break;
            }

            // The list holds the lanes already done, so its count plus one is this lane's 1-based
            // number; that works because empty lanes are added too.
            var fields = new JsonFields(lane, s_LaneKeys, m_Problems, $"lane {lanes.Count + 1}", ProblemSeverity.Error);
            var items = fields.List("clips") ?? Array.Empty<JsonValue>();
            var clips = new List<SongClip>(items.Count);
            foreach (var item in items)
            {
                if (item is { Kind: JsonKind.Object } clip)
                {
                    if (SongFileEntries.Clip(clip, bpm, m_Problems) is { } read)
                    {
                        clips.Add(read);
                    }
                }
                else
                {
                    m_Problems.Add(item, $"each clip is written {{ \"start\": 1.0, \"duration\": 0.4, \"kind\": \"tap\" }}, not {JsonFields.Describe(item)}");
                }
            }

            // Clips may be written in any order; the sort is stable, so equal starts keep their
            // order in the file.
            lanes.Add(clips.OrderBy(c => c.Start).ToArray());
        }

        // Skipped after errors, since rejected clips also leave lanes empty. The count test keeps
        // objects[0] in range, as All is true for an empty list.
        if (lanes.Count > 0 && lanes.All(l => l.Count == 0) && !m_Problems.HasErrors)
        {
            m_Problems.Add(objects[0], "the song has no clips: there is nothing to play", ProblemSeverity.Warning);
        }

        return lanes;
    }
}
