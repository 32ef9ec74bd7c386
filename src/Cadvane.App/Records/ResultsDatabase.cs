using System.Globalization;
using System.Text.Json;
using Cadvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Records;

/// <summary>
/// The player's results: one row per finished play in an SQLite file, written in the write-ahead
/// journal, one transaction per play, so a crash or a kill loses at most the play being written.
/// The schema's version is the file's user_version; older files are brought up to date by the
/// migrations in order. A file this game cannot use as its own (from a newer game, a version or
/// tables it never wrote, not a sound database) is moved aside (renamed with a suffix) with one
/// warning and an empty database takes its place. A busy file is waited on for about a second.
/// </summary>
public sealed class ResultsDatabase : IDisposable
{
    public const string FileName = "cadvane.db";

    /// <summary>How long a statement waits on a file another connection holds, in seconds.</summary>
    public const int BusyTimeoutSeconds = 1;

    private readonly SqliteConnection m_Connection;

    private ResultsDatabase(string path, SqliteConnection connection, bool canWrite)
    {
        FilePath = path;
        m_Connection = connection;
        CanWrite = canWrite;
    }

    /// <summary>The schema version this game writes.</summary>
    public static int SchemaVersion => ResultsFile.SchemaVersion;

    public string FilePath { get; }

    /// <summary>False for a file that can be read but not written (a read-only file).</summary>
    public bool CanWrite { get; }

    /// <summary>Opens (or makes) the database at <paramref name="path"/>; one it cannot use is moved aside first.</summary>
    /// <exception cref="IOException">The file cannot be opened at all (busy, or neither usable nor movable).</exception>
    public static ResultsDatabase Open(string path, GameLog log) =>
        TryOpen(path, log, out var problem) ?? throw new IOException($"Results database '{path}': {problem}");

    /// <summary>
    /// Opens (or makes) the database at <paramref name="path"/>, never throwing for what it finds there.
    /// A file it cannot use is moved aside with one player warning and an empty one started. Null, with
    /// <paramref name="problem"/> saying why, when there is no database to use now: the file is busy,
    /// or unusable and cannot be moved. A read-only file that is otherwise sound is opened for reading,
    /// with <paramref name="problem"/> saying it cannot be written.
    /// </summary>
    public static ResultsDatabase? TryOpen(string path, GameLog log, out string? problem) => TryOpen(path, log, out problem, damaged: null);

    /// <summary>Opens the database again after <paramref name="damage"/> was found in use: it is moved aside.</summary>
    public static ResultsDatabase? ReplaceDamaged(string path, GameLog log, string damage, out string? problem) => TryOpen(path, log, out problem, damage);

    /// <summary>Keeps one play, whole or not at all.</summary>
    public void Add(PlayResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        using var transaction = m_Connection.BeginTransaction();
        Insert(transaction, result);
        transaction.Commit();
    }

    /// <summary>
    /// Keeps plays that waited outside the database, in one transaction, so that merging the same
    /// plays again keeps each once: a play is known by its song, the instant it was played at, its
    /// score and its replay, and of the plays alike in all four only as many are added as the
    /// database lacks. The number of plays newly kept.
    /// </summary>
    public int Merge(IEnumerable<PlayResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        using var transaction = m_Connection.BeginTransaction();
        var seen = new Dictionary<(string, string, double, string?), (int Kept, int Merged)>();
        var added = 0;
        foreach (var result in results)
        {
            var key = (result.SongHash, Instant(result), (double)result.Score, result.ReplayFile);
            if (!seen.TryGetValue(key, out var count))
            {
                count = (Kept(transaction, result), 0);
            }

            count.Merged++;
            seen[key] = count;
            if (count.Merged > count.Kept)
            {
                Insert(transaction, result);
                added++;
            }
        }

        transaction.Commit();
        return added;
    }

    /// <summary>The song's plays, newest first, at most <paramref name="limit"/>.</summary>
    public IReadOnlyList<PlayResult> Recent(string songHash, int limit) =>
        Query("WHERE song_hash = $hash ORDER BY played_at DESC, id DESC LIMIT $limit", songHash, limit);

    /// <summary>The song's best play: the highest score of a play not failed, else of any play; null before any play.</summary>
    public PlayResult? Best(string songHash) => Best(songHash, Rules.JudgementRules.OwnName);

    /// <summary>The song's best play under the judgement rules named <paramref name="rules"/>: bests are kept per rule set.</summary>
    public PlayResult? Best(string songHash, string rules) =>
        Query("WHERE song_hash = $hash AND rules = $rules ORDER BY failed ASC, score DESC, played_at ASC LIMIT $limit", songHash, 1, rules) is { Count: > 0 } best ? best[0] : null;

    /// <summary>Every play kept, oldest first.</summary>
    public IReadOnlyList<PlayResult> All() => Query("ORDER BY id", null, -1);

    public void Dispose() => m_Connection.Dispose();

    /// <summary>True for an error that says the file itself is unusable (rather than busy or refused now).</summary>
    public static bool IsDamage(SqliteException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return ResultsFile.IsDamage(e);
    }

    /// <summary>The error's code and SQLite's own words for it, for a message to the player.</summary>
    public static string Describe(SqliteException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return ResultsFile.Describe(e);
    }

    private int Kept(SqliteTransaction transaction, PlayResult result)
    {
        using var count = m_Connection.CreateCommand();
        count.Transaction = transaction;
        count.CommandText = "SELECT count(*) FROM results WHERE song_hash = $hash AND played_at = $played AND score = $score AND replay_file IS $replay";
        count.Parameters.AddWithValue("$hash", result.SongHash);
        count.Parameters.AddWithValue("$played", Instant(result));
        count.Parameters.AddWithValue("$score", (double)result.Score);
        count.Parameters.AddWithValue("$replay", (object?)result.ReplayFile ?? DBNull.Value);
        return Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string Instant(PlayResult result) => result.PlayedAt.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    private void Insert(SqliteTransaction transaction, PlayResult result)
    {
        using var insert = m_Connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = $"INSERT INTO results ({ResultsFile.Columns}) VALUES ($hash, $name, $played, $score, $rank, $failed, $chain, $counts, $mean, $spread, $rate, $replay, $rules, $mods);";
        insert.Parameters.AddWithValue("$hash", result.SongHash);
        insert.Parameters.AddWithValue("$name", result.SongName);
        insert.Parameters.AddWithValue("$played", Instant(result));
        insert.Parameters.AddWithValue("$score", (double)result.Score);
        insert.Parameters.AddWithValue("$rank", result.Rank);
        insert.Parameters.AddWithValue("$failed", result.Failed ? 1 : 0);
        insert.Parameters.AddWithValue("$chain", result.MaxChain);
        insert.Parameters.AddWithValue("$counts", JsonSerializer.Serialize(result.Counts.Select(c => new object[] { c.Key, c.Value })));
        insert.Parameters.AddWithValue("$mean", result.MeanOffsetMs);
        insert.Parameters.AddWithValue("$spread", result.SpreadOffsetMs);
        insert.Parameters.AddWithValue("$rate", result.Rate);
        insert.Parameters.AddWithValue("$replay", (object?)result.ReplayFile ?? DBNull.Value);
        insert.Parameters.AddWithValue("$rules", result.Rules);
        insert.Parameters.AddWithValue("$mods", result.Mods);
        insert.ExecuteNonQuery();
    }

    private IReadOnlyList<PlayResult> Query(string tail, string? songHash, int limit, string? rules = null)
    {
        using var select = m_Connection.CreateCommand();
        select.CommandText = $"SELECT {ResultsFile.Columns} FROM results " + tail;
        select.Parameters.AddWithValue("$hash", (object?)songHash ?? DBNull.Value);
        select.Parameters.AddWithValue("$limit", limit);
        select.Parameters.AddWithValue("$rules", (object?)rules ?? DBNull.Value);
        var rows = new List<PlayResult>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            // A row some other hand changed into something unreadable is passed over, not fatal.
            if (Row(reader) is { } row)
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    private static PlayResult? Row(SqliteDataReader reader)
    {
        try
        {
            return new PlayResult
            {
                SongHash = reader.GetString(0),
                SongName = reader.GetString(1),
                PlayedAt = DateTime.Parse(reader.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime(),
                Score = (float)reader.GetDouble(3),
                Rank = reader.GetString(4),
                Failed = reader.GetInt64(5) != 0,
                MaxChain = reader.GetInt32(6),
                Counts = Counts(reader.GetString(7)),
                MeanOffsetMs = reader.GetDouble(8),
                SpreadOffsetMs = reader.GetDouble(9),
                Rate = reader.GetDouble(10),
                ReplayFile = reader.IsDBNull(11) ? null : reader.GetString(11),
                Rules = reader.GetString(12),
                Mods = reader.GetString(13),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or JsonException or InvalidOperationException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static List<KeyValuePair<string, int>> Counts(string json)
    {
        var counts = new List<KeyValuePair<string, int>>();
        using var document = JsonDocument.Parse(json);
        foreach (var pair in document.RootElement.EnumerateArray())
        {
            counts.Add(new(pair[0].GetString() ?? string.Empty, pair[1].GetInt32()));
        }

        return counts;
    }

    private static ResultsDatabase? TryOpen(string path, GameLog log, out string? problem, string? damaged)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        var opened = damaged is null ? ResultsFile.Connect(path) : ResultsFile.Opened.Unusable(damaged);
        if (opened.Aside is not { } reason)
        {
            problem = opened.Problem;
            return opened.Connection is { } connection ? new ResultsDatabase(path, connection, opened.CanWrite) : null;
        }

        string aside;
        try
        {
            aside = ResultsFile.MoveAside(path, reason.StartsWith("it was written by a newer", StringComparison.Ordinal) ? "newer" : "corrupt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{reason}, and it could not be moved aside ({e.Message})";
            return null;
        }

        log.PlayerWarning($"Results database '{path}': {reason}; it was moved to '{aside}' and an empty one started.");
        var fresh = ResultsFile.Connect(path);
        problem = fresh.Problem ?? fresh.Aside;
        if (fresh.Connection is { } started)
        {
            return new ResultsDatabase(path, started, fresh.CanWrite);
        }

        return null;
    }
}
