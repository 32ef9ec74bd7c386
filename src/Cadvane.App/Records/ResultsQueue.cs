using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Cadvane.App.Records;

/// <summary>
/// Results waiting for the results database: a file of their own, one line per result, appended
/// and flushed to the disk before a result is called kept. Each line is a checksum, a space and the
/// result as JSON with an id of its own; a line that does not check out (one torn by a crash) is
/// passed over. The file is merged into the database when it can be written, then removed.
/// </summary>
public sealed class ResultsQueue
{
    public const string FileName = "cadvane.db.queue";

    private const int ChecksumChars = 16;

    public ResultsQueue(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = path;
    }

    public string FilePath { get; }

    public bool Exists => File.Exists(FilePath);

    /// <summary>Appends one result and flushes it to the disk.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder is not writable.</exception>
    public void Append(Guid id, PlayResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var json = Json(id, result);
        var line = Encoding.UTF8.GetBytes($"{Checksum(json)} {json}\n");
        using var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (file.Length > 0)
        {
            // A line torn by a crash is ended first, so the new one stands on a line of its own.
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() != '\n')
            {
                file.WriteByte((byte)'\n');
            }
        }

        file.Seek(0, SeekOrigin.End);
        file.Write(line);
        file.Flush(flushToDisk: true);
    }

    /// <summary>
    /// The results waiting, in the order they were queued, each id once; none when there is no file.
    /// <paramref name="damaged"/> counts the lines passed over.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file exists but cannot be read.</exception>
    public IReadOnlyList<(Guid Id, PlayResult Result)> Read(out int damaged)
    {
        damaged = 0;
        var results = new List<(Guid Id, PlayResult Result)>();
        if (!File.Exists(FilePath))
        {
            return results;
        }

        var seen = new HashSet<Guid>();
        foreach (var line in File.ReadLines(FilePath, Encoding.UTF8))
        {
            if (line.Length == 0)
            {
                continue;
            }

            if (Parse(line) is not { } entry)
            {
                damaged++;
            }
            else if (seen.Add(entry.Id))
            {
                results.Add(entry);
            }
        }

        return results;
    }

    /// <summary>Removes the file once its results are in the database.</summary>
    public void Delete() => File.Delete(FilePath);

    private static (Guid Id, PlayResult Result)? Parse(string line)
    {
        if (line.Length <= ChecksumChars + 1 || line[ChecksumChars] != ' ')
        {
            return null;
        }

        var json = line[(ChecksumChars + 1)..];
        if (!string.Equals(Checksum(json), line[..ChecksumChars], StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var counts = new List<KeyValuePair<string, int>>();
            foreach (var pair in root.GetProperty("counts").EnumerateArray())
            {
                counts.Add(new(pair[0].GetString() ?? string.Empty, pair[1].GetInt32()));
            }

            var replay = root.GetProperty("replay_file");
            var result = new PlayResult
            {
                SongHash = root.GetProperty("song_hash").GetString() ?? string.Empty,
                SongName = root.GetProperty("song_name").GetString() ?? string.Empty,
                PlayedAt = DateTime.Parse(root.GetProperty("played_at").GetString() ?? string.Empty, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime(),
                Score = (float)root.GetProperty("score").GetDouble(),
                Rank = root.GetProperty("rank").GetString() ?? "-",
                Failed = root.GetProperty("failed").GetBoolean(),
                MaxChain = root.GetProperty("max_chain").GetInt32(),
                Counts = counts,
                MeanOffsetMs = root.GetProperty("mean_offset_ms").GetDouble(),
                SpreadOffsetMs = root.GetProperty("spread_offset_ms").GetDouble(),
                Rate = root.GetProperty("rate").GetDouble(),
                ReplayFile = replay.ValueKind == JsonValueKind.Null ? null : replay.GetString(),
            };
            return (Guid.Parse(root.GetProperty("id").GetString() ?? string.Empty), result);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static string Json(Guid id, PlayResult result)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("id", id.ToString("D"));
            writer.WriteString("song_hash", Clean(result.SongHash));
            writer.WriteString("song_name", Clean(result.SongName));
            writer.WriteString("played_at", result.PlayedAt.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            writer.WriteNumber("score", Finite((double)result.Score));
            writer.WriteString("rank", Clean(result.Rank));
            writer.WriteBoolean("failed", result.Failed);
            writer.WriteNumber("max_chain", result.MaxChain);
            writer.WriteStartArray("counts");
            foreach (var count in result.Counts)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(Clean(count.Key));
                writer.WriteNumberValue(count.Value);
                writer.WriteEndArray();
            }

            writer.WriteEndArray();
            writer.WriteNumber("mean_offset_ms", Finite(result.MeanOffsetMs));
            writer.WriteNumber("spread_offset_ms", Finite(result.SpreadOffsetMs));
            writer.WriteNumber("rate", Finite(result.Rate));
            writer.WriteString("replay_file", Clean(result.ReplayFile));
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // A lone surrogate (a name read from a broken file) becomes a replacement character, as the database stores it.
    private static string? Clean(string? text) => text is null || !text.Any(char.IsSurrogate) ? text : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    // JSON has no NaN or infinity; the database would refuse them too.
    private static double Finite(double value) => double.IsFinite(value) ? value : 0;

    private static string Checksum(string json) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(json)).AsSpan(0, ChecksumChars / 2));
}
