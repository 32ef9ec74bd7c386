using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Cadvane.App.Records;

/// <summary>
/// Replays on disk: one JSON object whose "format" says which version wrote it, the play's
/// details, and its inputs as [time, slot, 1 down / 0 up] triples. Files are written whole to a
/// temporary name and moved into place, so a reader never sees half a replay. A file that is
/// truncated, corrupt, of the wrong shape or too large, or from a newer version of the game is
/// refused with one reason; reading costs time and memory in proportion to the file's size.
/// </summary>
public static class ReplayFile
{
    /// <summary>The version this game writes and the newest it reads.</summary>
    public const int Format = 1;

    public const string Extension = ".replay";

    /// <summary>The largest file read as a replay: far more than any play's keys, little enough to hold in memory.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The latest song time an input may have: a day.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    // Every name once: a file with a name twice is not one this game wrote.
    private static readonly JsonDocumentOptions s_Options = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    public static void Write(Replay replay, string path)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var stream = File.Create(temporary))
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("song", replay.SongHash);
            json.WriteString("name", replay.SongName);
            json.WriteString("played", replay.PlayedAt.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteNumber("audioOffsetMs", replay.AudioOffsetMs);
            json.WriteNumber("rate", replay.Rate);
            json.WriteString("keys", string.Join(' ', replay.LaneKeys));
            json.WriteString("rules", replay.Rules);
            json.WriteString("mods", Cadvane.Rhythm.Timeline.PlayModNames.Format(replay.Mods));
            json.WriteNumber("seed", replay.Seed);
            json.WriteNumber("score", replay.Score);
            json.WriteString("rank", replay.Rank);
            json.WriteBoolean("failed", replay.Failed);
            json.WriteStartArray("inputs");
            foreach (var input in replay.Inputs)
            {
                json.WriteStartArray();
                json.WriteNumberValue(input.Time);
                json.WriteNumberValue(input.Slot);
                json.WriteNumberValue(input.Down ? 1 : 0);
                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The replay in <paramref name="path"/>, or null with <paramref name="problem"/> naming the file and what is wrong.</summary>
    public static Replay? Read(string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        ReadOnlyMemory<byte> bytes;
        try
        {
            if (Directory.Exists(path))
            {
                problem = $"Replay '{path}' cannot be read: it is a folder, not a file.";
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (ReplayText.ReadAtMost(stream, MaxBytes) is not { } read)
            {
                problem = $"Replay '{path}' is refused: it is larger than {MaxBytes / (1024 * 1024)} MiB, which no replay is.";
                return null;
            }

            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Replay '{path}' cannot be read: {ReplayText.OneLine(e.Message)}";
            return null;
        }

        return Parse(bytes, path, out problem);
    }

    /// <summary>
    /// The replay held in <paramref name="bytes"/> (the contents of <paramref name="source"/>), or
    /// null with <paramref name="problem"/>: one line naming the source and what is wrong.
    /// </summary>
    public static Replay? Parse(ReadOnlyMemory<byte> bytes, string source, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(source);
        var text = ReplayText.WithoutByteOrderMark(bytes);
        string reason;
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            reason = "it is empty (truncated or not a replay file)";
        }
        else if (!Utf8.IsValid(text.Span))
        {
            reason = "it is not text (truncated or not a replay file)";
        }
        else if (!ReplayText.EscapesAreCharacters(text.Span))
        {
            reason = "it is corrupt: a \\u escape in it is not a character";
        }
        else
        {
            try
            {
                using var document = JsonDocument.Parse(text, s_Options);
                if (ReplayFields.Read(document.RootElement, out reason) is { } replay)
                {
                    problem = null;
                    return replay;
                }
            }
            catch (JsonException e)
            {
                // The reader's errors say where; the one for a name given twice says nowhere.
                reason = e.BytePositionInLine is { } column && e.LineNumber is { } line
                    ? $"it is truncated or not a replay file (line {line + 1}, byte {column + 1})"
                    : "it is corrupt: a name is given twice in one object";
            }
        }

        problem = $"Replay '{source}' is refused: {reason}.";
        return null;
    }
}
