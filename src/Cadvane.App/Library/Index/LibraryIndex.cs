using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Library.Index;

/// <summary>
/// The song library's index: one row per chart with its summary, in an SQLite file beside the
/// results database, so a start with nothing changed lists every song without reading a chart.
/// The schema's version is the file's user_version, brought up to date by the migrations in order.
/// It holds nothing that cannot be read again from the song files, so a file that is damaged or
/// from a newer game is deleted and rebuilt, with one warning. One file's charts are replaced in
/// one transaction, so another game scanning the same folders at once never sees half a file.
/// Safe to use from several threads.
/// </summary>
public sealed class LibraryIndex : IDisposable
{
    public const string FileName = "library.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] s_Columns =
    {
        "file", "idx", "size", "modified", "content_hash", "folder", "pack", "title", "title_latin", "artist", "artist_latin",
        "creator", "source", "tags", "description", "chart_name", "difficulty", "audio_file", "audio_problem", "keys", "notes",
        "holds", "length", "duration", "bpm", "bpm_min", "bpm_max", "preview_start", "background", "banner", "rating", "added_at",
    };

    // Migration i takes the schema from version i to version i + 1.
    private static readonly string[] s_Migrations =
    {
        """
        CREATE TABLE charts (
            file TEXT NOT NULL, idx INTEGER NOT NULL, size INTEGER NOT NULL, modified INTEGER NOT NULL, content_hash TEXT NOT NULL,
            folder TEXT NOT NULL, pack TEXT NOT NULL, title TEXT NOT NULL, title_latin TEXT, artist TEXT, artist_latin TEXT,
            creator TEXT, source TEXT, tags TEXT, description TEXT, chart_name TEXT, difficulty INTEGER NOT NULL,
            audio_file TEXT NOT NULL, audio_problem TEXT, keys INTEGER NOT NULL, notes INTEGER NOT NULL, holds INTEGER NOT NULL,
            length REAL NOT NULL, duration REAL NOT NULL, bpm REAL NOT NULL, bpm_min REAL NOT NULL, bpm_max REAL NOT NULL,
            preview_start REAL NOT NULL, background TEXT, banner TEXT, rating REAL NOT NULL, added_at INTEGER NOT NULL,
            PRIMARY KEY (file, idx)
        );
        """,
    };

    private readonly SqliteConnection m_Connection;
    private readonly object m_Gate = new();

    private LibraryIndex(string path, SqliteConnection connection)
    {
        FilePath = path;
        m_Connection = connection;
    }

    /// <summary>The schema version this game writes.</summary>
    public static int SchemaVersion => s_Migrations.Length;

    public string FilePath { get; }

    /// <summary>
    /// Opens (or makes) the index at <paramref name="path"/>. A damaged or newer one is rebuilt and
    /// <paramref name="warn"/> hears why; one that cannot be opened at all (unreadable, locked) gives
    /// null and a warning, and the songs are read from their files this time.
    /// </summary>
    public static LibraryIndex? Open(string path, Action<string> warn)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(warn);
        string reason;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var connection = Connect(path, out reason);
            if (connection is not null)
            {
                return new LibraryIndex(path, connection);
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            reason = "it is not a sound database";
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            warn($"Song library index '{path}' cannot be opened ({e.Message}); the songs are read from their files this time.");
            return null;
        }

        try
        {
            foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            {
                File.Delete(file);
            }

            var fresh = Connect(path, out _);
            warn($"Song library index '{path}': {reason}; it is rebuilt from the song files.");
            return fresh is null ? null : new LibraryIndex(path, fresh);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            warn($"Song library index '{path}': {reason}, and it cannot be rebuilt ({e.Message}); the songs are read from their files this time.");
            return null;
        }
    }

    /// <summary>Every chart kept, by file and place in the file.</summary>
    public List<IndexedChart> ReadAll()
    {
        lock (m_Gate)
        {
            using var select = m_Connection.CreateCommand();
            select.CommandText = $"SELECT {string.Join(", ", s_Columns)} FROM charts ORDER BY file, idx";
            var rows = new List<IndexedChart>();
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                rows.Add(Row(reader));
            }

            return rows;
        }
    }

    /// <summary>Puts <paramref name="charts"/> in place of whatever the index held of <paramref name="file"/>, all at once.</summary>
    public void Replace(string file, IReadOnlyList<IndexedChart> charts)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(charts);
        lock (m_Gate)
        {
            using var transaction = m_Connection.BeginTransaction(deferred: false);
            Delete(file, transaction);
            using var insert = m_Connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = $"INSERT OR REPLACE INTO charts ({string.Join(", ", s_Columns)}) VALUES ({string.Join(", ", s_Columns.Select(c => "$" + c))})";
            foreach (var chart in charts)
            {
                insert.Parameters.Clear();
                Bind(insert, chart);
                insert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
    }

    /// <summary>Forgets every chart of <paramref name="file"/>.</summary>
    public void Remove(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        lock (m_Gate)
        {
            using var transaction = m_Connection.BeginTransaction(deferred: false);
            Delete(file, transaction);
            transaction.Commit();
        }
    }

    public void Dispose()
    {
        lock (m_Gate)
        {
            m_Connection.Dispose();
        }
    }

    private void Delete(string file, SqliteTransaction transaction)
    {
        using var delete = m_Connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM charts WHERE file = $file";
        delete.Parameters.AddWithValue("$file", file);
        delete.ExecuteNonQuery();
    }

    private static void Bind(SqliteCommand command, IndexedChart c)
    {
        object?[] values =
        {
            c.File, c.Index, c.Size, c.Modified, c.ContentHash, c.Folder, c.Pack, c.Title, c.TitleLatin, c.Artist, c.ArtistLatin,
            c.Creator, c.Source, c.Tags, c.Description, c.ChartName, c.Difficulty, c.AudioFile, c.AudioProblem, c.Keys, c.Notes,
            c.Holds, c.Length, c.Duration, (double)c.Bpm, (double)c.BpmMin, (double)c.BpmMax, c.PreviewStart, c.Background, c.Banner, c.Rating, c.AddedAt,
        };
        for (var i = 0; i < s_Columns.Length; i++)
        {
            command.Parameters.AddWithValue("$" + s_Columns[i], values[i] ?? DBNull.Value);
        }
    }

    private static IndexedChart Row(SqliteDataReader r)
    {
        string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        return new IndexedChart
        {
            File = r.GetString(0),
            Index = r.GetInt32(1),
            Size = r.GetInt64(2),
            Modified = r.GetInt64(3),
            ContentHash = r.GetString(4),
            Folder = r.GetString(5),
            Pack = r.GetString(6),
            Title = r.GetString(7),
            TitleLatin = Text(8),
            Artist = Text(9),
            ArtistLatin = Text(10),
            Creator = Text(11),
            Source = Text(12),
            Tags = Text(13),
            Description = Text(14),
            ChartName = Text(15),
            Difficulty = r.GetInt32(16),
            AudioFile = r.GetString(17),
            AudioProblem = Text(18),
            Keys = r.GetInt32(19),
            Notes = r.GetInt32(20),
            Holds = r.GetInt32(21),
            Length = r.GetDouble(22),
            Duration = r.GetDouble(23),
            Bpm = (float)r.GetDouble(24),
            BpmMin = (float)r.GetDouble(25),
            BpmMax = (float)r.GetDouble(26),
            PreviewStart = r.GetDouble(27),
            Background = Text(28),
            Banner = Text(29),
            Rating = r.GetDouble(30),
            AddedAt = r.GetInt64(31),
        };
    }

    // An open, migrated connection; null with the reason when the file must be rebuilt.
    private static SqliteConnection? Connect(string path, out string reason)
    {
        reason = string.Empty;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 10 }.ToString());
        try
        {
            connection.Open();
            Scalar(connection, "PRAGMA busy_timeout = 10000");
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
                using var migration = connection.BeginTransaction(deferred: false);
                if (Convert.ToInt32(Scalar(connection, "PRAGMA user_version", migration), CultureInfo.InvariantCulture) > step)
                {
                    // Another game brought it this far while this one waited.
                    continue;
                }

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

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
