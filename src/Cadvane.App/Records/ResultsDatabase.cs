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

    // Errors that say the file cannot be used now (busy, refused, out of room) rather than that it is
    // damaged: permission, busy, locked, out of memory, read-only, input/output, disk full, cannot open, not authorised.
    private static readonly int[] s_NotNow = { 3, 5, 6, 7, 8, 10, 13, 14, 23 };

    private const string Columns = "song_hash, song_name, played_at, score, rank, failed, max_chain, counts, mean_offset_ms, spread_offset_ms, rate, replay_file";

    // Migration i takes the schema from version i to version i + 1.
    private static readonly string[] s_Migrations =
    {
        """
        CREATE TABLE results (
            id INTEGER PRIMARY KEY,
            song_hash TEXT NOT NULL,
            song_name TEXT NOT NULL,
            played_at TEXT NOT NULL,
            score REAL NOT NULL,
            rank TEXT NOT NULL,
            failed INTEGER NOT NULL,
            max_chain INTEGER NOT NULL,
            counts TEXT NOT NULL,
            mean_offset_ms REAL NOT NULL,
            spread_offset_ms REAL NOT NULL,
            rate REAL NOT NULL,
            replay_file TEXT
        );
        CREATE INDEX results_by_song ON results (song_hash, played_at);
        """,
    };

    // The columns of the results table as version 1 made it.
    private static readonly string[] s_TableColumns = ("id, " + Columns).Split(", ");

    private readonly SqliteConnection m_Connection;

    private ResultsDatabase(string path, SqliteConnection connection, bool canWrite)
    {
        FilePath = path;
        m_Connection = connection;
        CanWrite = canWrite;
    }

    /// <summary>The schema version this game writes.</summary>
    public static int SchemaVersion => s_Migrations.Length;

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
    public PlayResult? Best(string songHash) =>
        Query("WHERE song_hash = $hash ORDER BY failed ASC, score DESC, played_at ASC LIMIT $limit", songHash, 1) is { Count: > 0 } best ? best[0] : null;

    /// <summary>Every play kept, oldest first.</summary>
    public IReadOnlyList<PlayResult> All() => Query("ORDER BY id", null, -1);

    public void Dispose() => m_Connection.Dispose();

    /// <summary>True for an error that says the file itself is unusable (rather than busy or refused now).</summary>
    public static bool IsDamage(SqliteException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return Array.IndexOf(s_NotNow, e.SqliteErrorCode & 0xff) < 0;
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
        insert.CommandText = $"INSERT INTO results ({Columns}) VALUES ($hash, $name, $played, $score, $rank, $failed, $chain, $counts, $mean, $spread, $rate, $replay);";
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
        insert.ExecuteNonQuery();
    }

    private IReadOnlyList<PlayResult> Query(string tail, string? songHash, int limit)
    {
        using var select = m_Connection.CreateCommand();
        select.CommandText = $"SELECT {Columns} FROM results " + tail;
        select.Parameters.AddWithValue("$hash", (object?)songHash ?? DBNull.Value);
        select.Parameters.AddWithValue("$limit", limit);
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
        var opened = damaged is null ? Connect(path) : Opened.Unusable(damaged);
        if (opened.Aside is not { } reason)
        {
            problem = opened.Problem;
            return opened.Connection is { } connection ? new ResultsDatabase(path, connection, opened.CanWrite) : null;
        }

        string aside;
        try
        {
            aside = MoveAside(path, reason.StartsWith("it was written by a newer", StringComparison.Ordinal) ? "newer" : "corrupt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{reason}, and it could not be moved aside ({e.Message})";
            return null;
        }

        log.PlayerWarning($"Results database '{path}': {reason}; it was moved to '{aside}' and an empty one started.");
        var fresh = Connect(path);
        problem = fresh.Problem ?? fresh.Aside;
        if (fresh.Connection is { } started)
        {
            return new ResultsDatabase(path, started, fresh.CanWrite);
        }

        return null;
    }

    // Opens, checks and migrates the file; says why when it must be moved aside or cannot be used now.
    private static Opened Connect(string path)
    {
        if (Directory.Exists(path))
        {
            return Opened.Unusable("it is a folder, not a file");
        }

        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            }.ToString());
            connection.Open();
            var opened = Check(connection);
            if (opened.Connection is null)
            {
                connection.Dispose();
            }

            return opened;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection?.Dispose();
            return Opened.Unusable($"it is not a sound database ({Describe(e)})");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy, read-only or refused: the file is left as it is.
            connection?.Dispose();
            return Opened.Unavailable(e is SqliteException sqlite ? $"it cannot be used now ({Describe(sqlite)})" : $"it cannot be used now ({e.Message})");
        }
    }

    private static Opened Check(SqliteConnection connection)
    {
        // The whole check, not the quick one: an index out of step with its table would lose plays written after.
        if (Scalar(connection, "PRAGMA integrity_check(1)") is not "ok")
        {
            return Opened.Unusable("it is damaged");
        }

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            return Opened.Unusable($"it was written by a newer version of the game (schema {version}; this one knows up to {SchemaVersion})");
        }

        if (version < 0)
        {
            return Opened.Unusable($"its schema version {version} was never written by this game");
        }

        var columns = TableColumns(connection);
        var tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'"), CultureInfo.InvariantCulture);
        var known = columns.Count == s_TableColumns.Length && s_TableColumns.All(columns.Contains);
        var start = (int)version;
        if (version == 0 && known)
        {
            // A table of ours whose version number was lost: take it as it is.
            start = 1;
        }
        else if (version == 0 ? tables > 0 : !known)
        {
            return Opened.Unusable(columns.Count == 0
                ? "it holds no results table this game knows"
                : $"its results table has columns this game does not know ({string.Join(", ", columns)})");
        }

        var canWrite = connection.Handle is { } handle && SQLitePCL.raw.sqlite3_db_readonly(handle, "main") == 0;
        if (!canWrite)
        {
            if (start < SchemaVersion || version < SchemaVersion)
            {
                return Opened.Unavailable("it is read-only and needs bringing up to date");
            }

            return new Opened(connection, CanWrite: false, Problem: "it is read-only", Aside: null);
        }

        Scalar(connection, "PRAGMA journal_mode = WAL");
        Scalar(connection, "PRAGMA synchronous = NORMAL");
        if (start != version)
        {
            using var adopt = connection.CreateCommand();
            adopt.CommandText = $"CREATE INDEX IF NOT EXISTS results_by_song ON results (song_hash, played_at);\nPRAGMA user_version = {start};";
            adopt.ExecuteNonQuery();
        }

        for (var step = start; step < SchemaVersion; step++)
        {
            using var migration = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = migration;
            command.CommandText = s_Migrations[step] + $"\nPRAGMA user_version = {step + 1};";
            command.ExecuteNonQuery();
            migration.Commit();
        }

        return new Opened(connection, CanWrite: true, Problem: null, Aside: null);
    }

    private static HashSet<string> TableColumns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('results')";
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }

    /// <summary>The error's code and SQLite's own words for it, for a message to the player.</summary>
    public static string Describe(SqliteException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return $"{e.SqliteErrorCode}: {Message(e)}";
    }

    private static string Message(SqliteException e)
    {
        var message = e.Message;
        var colon = message.IndexOf(": ", StringComparison.Ordinal);
        return colon >= 0 && message.StartsWith("SQLite Error", StringComparison.Ordinal) ? message[(colon + 2)..].Trim('\'', '.') : message;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string MoveAside(string path, string suffix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{suffix}-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.{suffix}-{stamp}-{n}";
        }

        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        foreach (var journal in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + journal))
            {
                File.Move(path + journal, aside + journal);
            }
        }

        return aside;
    }

    // What opening found: a connection to use, or the reason to move the file aside, or why it cannot be used now.
    private readonly record struct Opened(SqliteConnection? Connection, bool CanWrite, string? Problem, string? Aside)
    {
        public static Opened Unusable(string reason) => new(null, false, null, reason);

        public static Opened Unavailable(string problem) => new(null, false, problem, null);
    }
}
