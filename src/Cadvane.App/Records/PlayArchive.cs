using System.Globalization;
using Cadvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Records;

/// <summary>
/// The player's kept plays in their data folder: each finished play's replay as a file of its own
/// under "replays" and its result in the results database beside it. The database is opened on
/// first use. A result the database cannot take now (busy past its short wait, read-only, neither
/// usable nor movable) waits in the results queue beside it, and goes into the database at the next
/// play's end or the next start that can write it; meanwhile the chooser lists it like any other.
/// When the data folder cannot be written at all, the queue is kept in a spare folder instead.
/// Anything the disk refuses is one message in the log; the game goes on.
/// </summary>
public sealed class PlayArchive : IDisposable
{
    private readonly GameLog m_Log;
    private readonly ResultsQueue m_Queue;
    private readonly ResultsQueue? m_Spare;

    // Results kept but not yet in the database, oldest first: in the queue file, or only here when it cannot be written.
    private readonly List<Waiting> m_Waiting = new();
    private ResultsDatabase? m_Database;
    private string? m_Problem;
    private bool m_Opened;
    private bool m_QueueRead;
    private bool m_QueueUnreadable;
    private bool m_WarnedWaiting;
    private bool m_WarnedUnsaved;
    private bool m_WarnedRead;

    /// <param name="spareFolder">Where results wait when the data folder cannot be written; null for nowhere (they are then held in memory).</param>
    public PlayArchive(string dataFolder, GameLog log, string? spareFolder = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        Folder = dataFolder;
        m_Log = log ?? throw new ArgumentNullException(nameof(log));
        m_Queue = new ResultsQueue(Path.Join(dataFolder, ResultsQueue.FileName));
        m_Spare = string.IsNullOrWhiteSpace(spareFolder) ? null : new ResultsQueue(Path.Join(spareFolder, ResultsQueue.FileName));
        QueuePath = m_Queue.FilePath;
    }

    public string Folder { get; }

    public string ReplaysFolder => DataFolder.Replays(Folder);

    public string DatabasePath => Path.Join(Folder, ResultsDatabase.FileName);

    /// <summary>The queue results wait in: beside the database, or the spare one when that could not be written.</summary>
    public string QueuePath { get; private set; }

    private IEnumerable<ResultsQueue> Queues => m_Spare is null ? new[] { m_Queue } : new[] { m_Queue, m_Spare };

    /// <summary>How many kept results are not in the database yet.</summary>
    public int WaitingCount => m_Waiting.Count;

    /// <summary>
    /// Writes the play's replay, then its result naming that file: into the database, else into the
    /// queue. The result as kept, or null when it could be kept on neither (it is then held until the game closes).
    /// </summary>
    public PlayResult? Keep(FinishedPlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        string? file = null;
        try
        {
            file = ReplayPath(play.Replay);
            ReplayFile.Write(play.Replay, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Log.Error($"The replay of \"{play.Replay.SongName}\" could not be written to '{file ?? ReplaysFolder}': {e.Message}");
            file = null;
        }

        var result = play.Result with { ReplayFile = file };
        Open(retry: true);
        if (Flush() && Write(database => database.Add(result)))
        {
            return result;
        }

        return Queue(result) ? result : null;
    }

    /// <summary>The song's latest plays, newest first; those waiting in the queue among them.</summary>
    public IReadOnlyList<PlayResult> Recent(string songHash, int limit)
    {
        Open(retry: false);
        var kept = Read(database => database.Recent(songHash, limit)) ?? Array.Empty<PlayResult>();
        if (!m_Waiting.Exists(w => w.Result.SongHash == songHash))
        {
            return kept;
        }

        return kept.Concat(m_Waiting.Where(w => w.Result.SongHash == songHash).Select(w => w.Result))
            .OrderByDescending(p => p.PlayedAt)
            .Take(limit)
            .ToArray();
    }

    /// <summary>The song's best play under the game's own rules (the highest score of a play not failed, else of any play), or null.</summary>
    public PlayResult? Best(string songHash) => Best(songHash, Rules.JudgementRules.OwnName);

    /// <summary>The song's best play under the judgement rules named <paramref name="rules"/>: bests are kept per rule set.</summary>
    public PlayResult? Best(string songHash, string rules)
    {
        Open(retry: false);
        var best = Read(database => database.Best(songHash, rules) is { } play ? new[] { play } : Array.Empty<PlayResult>()) ?? Array.Empty<PlayResult>();
        return best.Concat(m_Waiting.Where(w => w.Result.SongHash == songHash && w.Result.Rules == rules).Select(w => w.Result))
            .OrderBy(p => p.Failed)
            .ThenByDescending(p => p.Score)
            .ThenBy(p => p.PlayedAt)
            .FirstOrDefault();
    }

    /// <summary>Every play kept, oldest first, then those waiting in the queue.</summary>
    public IReadOnlyList<PlayResult> All()
    {
        Open(retry: false);
        var kept = Read(database => database.All()) ?? Array.Empty<PlayResult>();
        return m_Waiting.Count == 0 ? kept : kept.Concat(m_Waiting.Select(w => w.Result)).ToArray();
    }

    public void Dispose()
    {
        Flush();
        m_Database?.Dispose();
        m_Database = null;
    }

    // Opens the database when there is none to write (again only at a play's end, with retry), and
    // takes in the results that wait in the queue.
    private void Open(bool retry)
    {
        if (m_Database is { CanWrite: true } || (m_Opened && !retry))
        {
            return;
        }

        m_Opened = true;
        m_Database?.Dispose();
        m_Database = ResultsDatabase.TryOpen(DatabasePath, m_Log, out m_Problem);
        ReadQueue();
        if (!Flush() && m_Waiting.Count > 0)
        {
            WarnWaiting();
        }
    }

    private void ReadQueue()
    {
        if (m_QueueRead)
        {
            return;
        }

        m_QueueRead = true;
        var known = m_Waiting.Select(w => w.Id).ToHashSet();
        var found = new List<Waiting>();
        foreach (var queue in Queues)
        {
            try
            {
                var queued = queue.Read(out var damaged);
                found.AddRange(queued.Where(q => known.Add(q.Id)).Select(q => new Waiting(q.Id, q.Result, OnFile: true)));
                if (damaged > 0)
                {
                    m_Log.Warning($"Results queue '{queue.FilePath}': {damaged} damaged line(s) were passed over.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_Log.PlayerError($"Results queue '{queue.FilePath}' could not be read: {e.Message}");
                m_QueueUnreadable = true;
            }
        }

        m_Waiting.InsertRange(0, found.OrderBy(w => w.Result.PlayedAt));
    }

    // Moves the waiting results into the database; false when it cannot be written now.
    private bool Flush()
    {
        if (m_Database is not { CanWrite: true })
        {
            return false;
        }

        if (m_Waiting.Count > 0)
        {
            var waiting = m_Waiting.Select(w => w.Result).ToArray();
            if (!Write(database => database.Merge(waiting)))
            {
                return false;
            }

            m_Waiting.Clear();
        }

        foreach (var queue in Queues)
        {
            try
            {
                // Removed only once merged: a crash before this merges the same lines again, each kept once.
                if (m_QueueRead && !m_QueueUnreadable && queue.Exists)
                {
                    queue.Delete();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_Log.Warning($"Results queue '{queue.FilePath}' could not be removed after it was merged: {e.Message}");
            }
        }

        return true;
    }

    // One write to the database; a damaged file is moved aside and the write made to the fresh one.
    private bool Write(Action<ResultsDatabase> write)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (m_Database is not { CanWrite: true } database)
            {
                return false;
            }

            try
            {
                write(database);
                return true;
            }
            catch (SqliteException e) when (ResultsDatabase.IsDamage(e) && attempt == 0)
            {
                Replace(e);
            }
            catch (SqliteException e)
            {
                // Busy past the short wait, or refused: the result waits, and the next play's end tries
                // again; the file can still be read meanwhile.
                m_Problem = $"it cannot be written now ({ResultsDatabase.Describe(e)})";
                return false;
            }
        }

        return false;
    }

    private T? Read<T>(Func<ResultsDatabase, T> read)
        where T : class
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (m_Database is not { } database)
            {
                return null;
            }

            try
            {
                return read(database);
            }
            catch (SqliteException e) when (ResultsDatabase.IsDamage(e) && attempt == 0)
            {
                Replace(e);
            }
            catch (SqliteException e)
            {
                // Busy or refused: nothing more is read from it until the next play's end opens it again.
                m_Database.Dispose();
                m_Database = null;
                if (!m_WarnedRead)
                {
                    m_WarnedRead = true;
                    m_Log.Error($"The results could not be read in '{DatabasePath}': {ResultsDatabase.Describe(e)}");
                }

                return null;
            }
        }

        return null;
    }

    private void Replace(SqliteException damage)
    {
        m_Database?.Dispose();
        m_Database = ResultsDatabase.ReplaceDamaged(DatabasePath, m_Log, $"it is not a sound database ({ResultsDatabase.Describe(damage)})", out m_Problem);
    }

    private bool Queue(PlayResult result)
    {
        m_Waiting.Add(new Waiting(Guid.NewGuid(), result, OnFile: false));
        Exception? refused = null;
        foreach (var queue in Queues)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(queue.FilePath)!);

                // Results held only in memory before (no queue could be written then) go first.
                for (var i = 0; i < m_Waiting.Count; i++)
                {
                    if (!m_Waiting[i].OnFile)
                    {
                        queue.Append(m_Waiting[i].Id, m_Waiting[i].Result);
                        m_Waiting[i] = m_Waiting[i] with { OnFile = true };
                    }
                }

                QueuePath = queue.FilePath;
                WarnWaiting();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refused ??= e;
            }
        }

        if (!m_WarnedUnsaved)
        {
            m_WarnedUnsaved = true;
            m_WarnedWaiting = true;
            m_Log.PlayerError($"The result of \"{result.SongName}\" could not be kept: results database '{DatabasePath}': {m_Problem ?? "it cannot be written"}; nor could it wait in '{string.Join("' or '", Queues.Select(q => q.FilePath))}' ({refused?.Message}). Results of this session are held until the game closes and kept as soon as either can be written.");
        }

        return false;
    }

    private void WarnWaiting()
    {
        if (m_WarnedWaiting)
        {
            return;
        }

        m_WarnedWaiting = true;
        m_Log.PlayerWarning($"Results database '{DatabasePath}': {m_Problem ?? "it cannot be written"}; results wait in '{QueuePath}' and are added to it as soon as it can be written.");
    }

    private string ReplayPath(Replay replay)
    {
        var stamp = replay.PlayedAt.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var name = $"{stamp}-{replay.SongHash[..Math.Min(12, replay.SongHash.Length)]}";
        var path = Path.Join(ReplaysFolder, name + ReplayFile.Extension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Join(ReplaysFolder, $"{name}-{n}{ReplayFile.Extension}");
        }

        return path;
    }

    private readonly record struct Waiting(Guid Id, PlayResult Result, bool OnFile);
}
