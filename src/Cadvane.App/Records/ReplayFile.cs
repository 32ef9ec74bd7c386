using System.Globalization;
using System.Text.Json;

namespace Cadvane.App.Records;

/// <summary>
/// Replays on disk: one JSON object whose "format" says which version wrote it, the play's
/// details, and its inputs as [time, slot, 1 down / 0 up] triples. Files are written whole to a
/// temporary name and moved into place, so a reader never sees half a replay. A file that is
/// truncated, corrupt, or from a newer version of the game is refused with one reason.
/// </summary>
public static class ReplayFile
{
    /// <summary>The version this game writes and the newest it reads.</summary>
    public const int Format = 1;

    public const string Extension = ".replay";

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
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var replay = Parse(document.RootElement, out var reason);
            problem = replay is null ? $"Replay '{path}' is refused: {reason}." : null;
            return replay;
        }
        catch (JsonException)
        {
            problem = $"Replay '{path}' is refused: it is truncated or not a replay file.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Replay '{path}' cannot be read: {e.Message}";
        }

        return null;
    }

    private static Replay? Parse(JsonElement root, out string reason)
    {
        reason = "it is not a replay file";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version))
        {
            return null;
        }

        if (version > Format)
        {
            reason = $"it was written by a newer version of the game (format {version}; this one reads up to {Format})";
            return null;
        }

        reason = "it is corrupt";
        if (version < 1
            || Text(root, "song") is not { Length: 64 } hash
            || Text(root, "name") is not { } name
            || Text(root, "keys") is not { } keyText
            || !root.TryGetProperty("audioOffsetMs", out var offsetValue) || !offsetValue.TryGetInt32(out var offset)
            || !root.TryGetProperty("rate", out var rateValue) || !rateValue.TryGetDouble(out var rate) || !(rate > 0) || !double.IsFinite(rate)
            || !root.TryGetProperty("inputs", out var inputValues) || inputValues.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var keys = keyText.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var inputs = new List<ReplayInput>(inputValues.GetArrayLength());
        var last = 0.0;
        foreach (var item in inputValues.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3
                || !item[0].TryGetDouble(out var time) || !item[1].TryGetInt32(out var slot) || !item[2].TryGetInt32(out var down) || down is not (0 or 1))
            {
                return null;
            }

            var input = new ReplayInput(time, slot, down == 1);
            if (!input.IsValid(keys.Length) || time < last)
            {
                return null;
            }

            last = time;
            inputs.Add(input);
        }

        var played = Text(root, "played") is { } stamp && DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)
            ? when.ToUniversalTime()
            : DateTime.UnixEpoch;
        return new Replay
        {
            SongHash = hash,
            SongName = name,
            AudioOffsetMs = offset,
            Rate = rate,
            LaneKeys = keys,
            PlayedAt = played,
            Score = root.TryGetProperty("score", out var score) && score.TryGetSingle(out var points) ? points : 0,
            Rank = Text(root, "rank") ?? "-",
            Failed = root.TryGetProperty("failed", out var failed) && failed.ValueKind == JsonValueKind.True,
            Inputs = inputs,
        };
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
