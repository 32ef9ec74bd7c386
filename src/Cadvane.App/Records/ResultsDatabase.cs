using System.Globalization;
using System.Text.Json;
using Cadvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Records;

/// <summary>
/// The player's results: one row per finished play in an SQLite file, written in the write-ahead
/// journal, one transaction per play, so a crash or a kill loses at most the play being written.
/// The schema's version is the file's user_version; older files are brought up to date by the
/// migrations in order. A file from a newer game, or one that is not a sound database, is moved
/// aside (renamed with a suffix) with one warning and an empty database takes its place.
/// </summary>
public sealed class ResultsDatabase : IDisposable
{
    public const string FileName = "cadvane.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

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
        """
        ALTER TABLE results ADD COLUMN rules TEXT NOT NULL DEFAULT 'standard';
        ALTER TABLE results ADD COLUMN mods TEXT NOT NULL DEFAULT '';
        """,
    };

    private readonly SqliteConnection m_Connection;

    private ResultsDatabase(string path, SqliteConnection connection)
    {
        FilePath = path;
        m_Connection = connection;
    }

    /// <summary>The schema version this game writes.</summary>
    public static int SchemaVersion => s_Migrations.Length;

    public string FilePath { get; }

    /// <summary>Opens (or makes) the database at <paramref name="path"/>; a newer or broken one is moved aside first.</summary>
    public static ResultsDatabase Open(string path, GameLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string? reason;
        try
        {
            var connection = Connect(path, out reason);
            if (connection is not null)
            {
                return new ResultsDatabase(path, connection);
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            // Only a file that is not a database is moved aside; a busy or unreadable one is left as it is.
            reason = $"it is not a sound database ({e.SqliteErrorCode})";
        }

        var suffix = reason.StartsWith("it was written", StringComparison.Ordinal) ? "newer" : "corrupt";
        var aside = MoveAside(path, suffix);
        log.Warning($"Results database '{path}': {reason}; it was moved to '{aside}' and an empty one started.");
        return new ResultsDatabase(path, Connect(path, out _)!);
    }

    /// <summary>Keeps one play, whole or not at all.</summary>
    public void Add(PlayResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        using var transaction = m_Connection.BeginTransaction();
        using var insert = m_Connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO results (song_hash, song_name, played_at, score, rank, failed, max_chain, counts, mean_offset_ms, spread_offset_ms, rate, replay_file, rules, mods)
            VALUES ($hash, $name, $played, $score, $rank, $failed, $chain, $counts, $mean, $spread, $rate, $replay, $rules, $mods);
            """;
        insert.Parameters.AddWithValue("$hash", result.SongHash);
        insert.Parameters.AddWithValue("$name", result.SongName);
        insert.Parameters.AddWithValue("$played", result.PlayedAt.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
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
        transaction.Commit();
    }

    /// <summary>The song's plays, newest first, at most <paramref name="limit"/>.</summary>
    public IReadOnlyList<PlayResult> Recent(string songHash, int limit) =>
        Query("WHERE song_hash = $hash ORDER BY played_at DESC, id DESC LIMIT $limit", songHash, limit);

    /// <summary>The song's best play under the game's own rules: the highest score of a play not failed, else of any play; null before any play.</summary>
    public PlayResult? Best(string songHash) => Best(songHash, Cadvane.App.Rules.JudgementRules.OwnName);

    /// <summary>The song's best play under the judgement rules named <paramref name="rules"/>: bests are kept per rule set.</summary>
    public PlayResult? Best(string songHash, string rules) =>
        Query("WHERE song_hash = $hash AND rules = $rules ORDER BY failed ASC, score DESC, played_at ASC LIMIT $limit", songHash, 1, rules) is { Count: > 0 } best ? best[0] : null;

    /// <summary>Every play kept, oldest first.</summary>
    public IReadOnlyList<PlayResult> All() => Query("ORDER BY id", null, -1);

    public void Dispose() => m_Connection.Dispose();

    private IReadOnlyList<PlayResult> Query(string tail, string? songHash, int limit, string? rules = null)
    {
        using var select = m_Connection.CreateCommand();
        select.CommandText = "SELECT song_hash, song_name, played_at, score, rank, failed, max_chain, counts, mean_offset_ms, spread_offset_ms, rate, replay_file, rules, mods FROM results " + tail;
        select.Parameters.AddWithValue("$hash", (object?)songHash ?? DBNull.Value);
        select.Parameters.AddWithValue("$rules", (object?)rules ?? DBNull.Value);
        select.Parameters.AddWithValue("$limit", limit);
        var rows = new List<PlayResult>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new PlayResult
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
            });
        }

        return rows;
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

    // An open, migrated connection; null with the reason when the file must be moved aside.
    private static SqliteConnection? Connect(string path, out string reason)
    {
        reason = string.Empty;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            if (Scalar(connection, "PRAGMA quick_check") is not "ok")
            {
                reason = "it is damaged";
                connection.Dispose();
                return null;
            }

            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                reason = $"it was written by a newer version of the game (schema {version}; this one knows up to {SchemaVersion})";
                connection.Dispose();
                return null;
            }

            Scalar(connection, "PRAGMA journal_mode = WAL");
            Scalar(connection, "PRAGMA synchronous = NORMAL");
            for (var step = version; step < SchemaVersion; step++)
            {
                using var migration = connection.BeginTransaction();
                using var command = connection.CreateCommand();
                command.Transaction = migration;
                command.CommandText = s_Migrations[step] + $"\nPRAGMA user_version = {step + 1};";
                command.ExecuteNonQuery();
                migration.Commit();
            }

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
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
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.{suffix}-{stamp}-{n}";
        }

        File.Move(path, aside);
        foreach (var journal in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + journal))
            {
                File.Move(path + journal, aside + journal);
            }
        }

        return aside;
    }
}
