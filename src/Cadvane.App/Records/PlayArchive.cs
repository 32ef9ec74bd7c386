using System.Globalization;
using Cadvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Records;

/// <summary>
/// The player's kept plays in their data folder: each finished play's replay as a file of its own
/// under "replays" and its result in the results database beside it. The database is opened on
/// first use. Anything the disk refuses is one error in the log; the game goes on.
/// </summary>
public sealed class PlayArchive : IDisposable
{
    private readonly GameLog m_Log;
    private ResultsDatabase? m_Database;
    private bool m_Unusable;

    public PlayArchive(string dataFolder, GameLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        Folder = dataFolder;
        m_Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string Folder { get; }

    public string ReplaysFolder => DataFolder.Replays(Folder);

    /// <summary>Writes the play's replay, then its result naming that file; the result as kept, or null when it could not be.</summary>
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
        return Use(database => database.Add(result), $"The result of \"{result.SongName}\" could not be kept") ? result : null;
    }

    /// <summary>The song's latest plays, newest first; none when the database cannot be read.</summary>
    public IReadOnlyList<PlayResult> Recent(string songHash, int limit)
    {
        IReadOnlyList<PlayResult> plays = Array.Empty<PlayResult>();
        Use(database => plays = database.Recent(songHash, limit), "The results could not be read");
        return plays;
    }

    /// <summary>The song's best play, or null.</summary>
    public PlayResult? Best(string songHash)
    {
        PlayResult? best = null;
        Use(database => best = database.Best(songHash), "The results could not be read");
        return best;
    }

    /// <summary>Every play kept, oldest first; none when the database cannot be read.</summary>
    public IReadOnlyList<PlayResult> All()
    {
        IReadOnlyList<PlayResult> plays = Array.Empty<PlayResult>();
        Use(database => plays = database.All(), "The results could not be read");
        return plays;
    }

    public void Dispose() => m_Database?.Dispose();

    private bool Use(Action<ResultsDatabase> use, string what)
    {
        if (m_Unusable)
        {
            return false;
        }

        try
        {
            m_Database ??= ResultsDatabase.Open(Path.Join(Folder, ResultsDatabase.FileName), m_Log);
            use(m_Database);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // One message, not one per play: a database that cannot be opened stays closed this run.
            m_Unusable = m_Database is null;
            m_Log.Error($"{what} in '{Path.Join(Folder, ResultsDatabase.FileName)}': {e.Message}");
            return false;
        }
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
}
