using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using Cadvane.App.Content;
using Cadvane.App.Offsets;
using Cadvane.Rhythm.Timeline;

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

    // A recorded rate is measured from the song's timeline, so it may stray from its step by rounding.
    private const double RateSlack = 0.001;

    private static readonly SearchValues<char> s_HexDigits = SearchValues.Create("0123456789abcdef");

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
        if (!Utf8.IsValid(text.Span))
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
                if (Parse(document.RootElement, out reason) is { } replay)
                {
                    problem = null;
                    return replay;
                }
            }
            catch (JsonException e)
            {
                reason = e.BytePositionInLine is { } column && e.LineNumber is { } line
                    ? $"it is truncated or not a replay file (line {line + 1}, byte {column + 1})"
                    : "it is truncated or not a replay file";
            }
        }

        problem = $"Replay '{source}' is refused: {reason}.";
        return null;
    }

    private static Replay? Parse(JsonElement root, out string reason)
    {
        reason = "it is not a replay file";
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format)
            || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version))
        {
            return null;
        }

        if (version > Format)
        {
            reason = $"it was written by a newer version of the game (format {version}; this one reads up to {Format})";
            return null;
        }

        if (version < 1)
        {
            return Corrupt($"its format {version} is no version of the game's", out reason);
        }

        if (!Text(root, "song", out var hash) || !IsHash(hash))
        {
            return Corrupt("\"song\" is not the hash of a chart", out reason);
        }

        if (!Text(root, "name", out var name))
        {
            return Corrupt("\"name\" is not the name of a song", out reason);
        }

        if (!Text(root, "keys", out var keyText)
            || keyText.Split(' ', StringSplitOptions.RemoveEmptyEntries) is not { Length: <= GameContent.MaxLanes } keys)
        {
            return Corrupt($"\"keys\" is not a list of up to {GameContent.MaxLanes} lane keys", out reason);
        }

        if (!root.TryGetProperty("audioOffsetMs", out var offsetValue) || offsetValue.ValueKind != JsonValueKind.Number
            || !offsetValue.TryGetInt32(out var offset) || offset is < -OffsetSettings.Limit or > OffsetSettings.Limit)
        {
            return Corrupt($"\"audioOffsetMs\" is not a whole number from {-OffsetSettings.Limit} to {OffsetSettings.Limit}", out reason);
        }

        if (!root.TryGetProperty("rate", out var rateValue) || rateValue.ValueKind != JsonValueKind.Number
            || !rateValue.TryGetDouble(out var rate) || !(rate >= PlayOptions.MinRate - RateSlack && rate <= PlayOptions.MaxRate + RateSlack))
        {
            return Corrupt(string.Create(CultureInfo.InvariantCulture, $"\"rate\" is not a number from {PlayOptions.MinRate} to {PlayOptions.MaxRate}"), out reason);
        }

        var played = DateTime.UnixEpoch;
        if (root.TryGetProperty("played", out var playedValue)
            && !(Text(playedValue, out var stamp) && DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out played)))
        {
            return Corrupt("\"played\" is not a date", out reason);
        }

        var points = 0f;
        if (root.TryGetProperty("score", out var score)
            && !(score.ValueKind == JsonValueKind.Number && score.TryGetSingle(out points) && float.IsFinite(points)))
        {
            return Corrupt("\"score\" is not a number", out reason);
        }

        var rank = "-";
        if (root.TryGetProperty("rank", out var rankValue) && !Text(rankValue, out rank))
        {
            return Corrupt("\"rank\" is not a text", out reason);
        }

        var failed = root.TryGetProperty("failed", out var failedValue) ? failedValue.ValueKind : JsonValueKind.False;
        if (failed is not (JsonValueKind.True or JsonValueKind.False))
        {
            return Corrupt("\"failed\" is not true or false", out reason);
        }

        if (!root.TryGetProperty("inputs", out var inputValues) || inputValues.ValueKind != JsonValueKind.Array)
        {
            return Corrupt("\"inputs\" is not a list", out reason);
        }

        var inputs = new List<ReplayInput>(inputValues.GetArrayLength());
        var last = 0.0;
        foreach (var item in inputValues.EnumerateArray())
        {
            var number = inputs.Count + 1;
            if (!Input(item, out var input))
            {
                return Corrupt($"input {number} is not [seconds, key, 1 or 0]", out reason);
            }

            if (!input.IsValid(keys.Length) || input.Time > MaxSeconds)
            {
                return Corrupt(string.Create(CultureInfo.InvariantCulture, $"input {number} has key {input.Slot} at {input.Time} s, out of range"), out reason);
            }

            if (input.Time < last)
            {
                return Corrupt($"input {number} is earlier than the one before it", out reason);
            }

            last = input.Time;
            inputs.Add(input);
        }

        return new Replay
        {
            SongHash = hash,
            SongName = name,
            AudioOffsetMs = offset,
            Rate = rate,
            LaneKeys = keys,
            PlayedAt = played.ToUniversalTime(),
            Score = points,
            Rank = rank,
            Failed = failed == JsonValueKind.True,
            Inputs = inputs,
        };
    }

    // One [time, slot, 1 down / 0 up] triple, each of the right kind.
    private static bool Input(JsonElement item, out ReplayInput input)
    {
        input = default;
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3)
        {
            return false;
        }

        var time = item[0];
        var slot = item[1];
        var down = item[2];
        if (time.ValueKind != JsonValueKind.Number || slot.ValueKind != JsonValueKind.Number || down.ValueKind != JsonValueKind.Number
            || !time.TryGetDouble(out var seconds) || !slot.TryGetInt32(out var key) || !down.TryGetInt32(out var edge) || edge is not (0 or 1))
        {
            return false;
        }

        input = new ReplayInput(seconds, key, edge == 1);
        return true;
    }

    private static Replay? Corrupt(string what, out string reason)
    {
        reason = $"it is corrupt: {what}";
        return null;
    }

    private static bool IsHash(string text) => text.Length == 64 && text.AsSpan().IndexOfAnyExcept(s_HexDigits) < 0;

    private static bool Text(JsonElement root, string name, out string text)
    {
        text = string.Empty;
        return root.TryGetProperty(name, out var value) && Text(value, out text);
    }

    private static bool Text(JsonElement value, out string text)
    {
        text = value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
        return value.ValueKind == JsonValueKind.String;
    }
}
