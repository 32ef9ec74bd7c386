using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Records;

/// <summary>
/// What is found where the results database should be: opened, checked and brought up to date, or
/// the reason it must be moved aside, or why it cannot be used now; and moving it aside.
/// </summary>
internal static class ResultsFile
{
    // Errors that say the file cannot be used now (busy, refused, out of room) rather than that it is
    // damaged: permission, busy, locked, out of memory, read-only, input/output, disk full, cannot open, not authorised.
    private static readonly int[] s_NotNow = { 3, 5, 6, 7, 8, 10, 13, 14, 23 };

    // The columns version 1 made; version 2 adds the judgement rules and the mods of each play.
    private const string c_FirstColumns = "song_hash, song_name, played_at, score, rank, failed, max_chain, counts, mean_offset_ms, spread_offset_ms, rate, replay_file";

    internal const string Columns = c_FirstColumns + ", rules, mods";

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

    // The columns of the results table as each version made it, version 1 first.
    private static readonly string[][] s_TableColumns =
    {
        ("id, " + c_FirstColumns).Split(", "),
        ("id, " + Columns).Split(", "),
    };

    /// <summary>The schema version this game writes.</summary>
    public static int SchemaVersion => s_Migrations.Length;

    /// <summary>True for an error that says the file itself is unusable (rather than busy or refused now).</summary>
    public static bool IsDamage(SqliteException e) => Array.IndexOf(s_NotNow, e.SqliteErrorCode & 0xff) < 0;

    /// <summary>The error's code and SQLite's own words for it.</summary>
    public static string Describe(SqliteException e) => $"{e.SqliteErrorCode}: {Message(e)}";

    // Opens, checks and migrates the file; says why when it must be moved aside or cannot be used now.
    public static Opened Connect(string path)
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
                DefaultTimeout = ResultsDatabase.BusyTimeoutSeconds,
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
        // The version whose table these columns are (0 for none): it must be the file's own.
        var shape = Array.FindIndex(s_TableColumns, expected => columns.Count == expected.Length && expected.All(columns.Contains)) + 1;
        var known = version == 0 ? shape > 0 : shape == version;
        var start = (int)version;
        if (version == 0 && known)
        {
            // A table of ours whose version number was lost: take it as the version it looks.
            start = shape;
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

    public static string MoveAside(string path, string suffix)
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
    internal readonly record struct Opened(SqliteConnection? Connection, bool CanWrite, string? Problem, string? Aside)
    {
        public static Opened Unusable(string reason) => new(null, false, null, reason);

        public static Opened Unavailable(string problem) => new(null, false, problem, null);
    }
}
