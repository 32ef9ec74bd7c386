using System.Collections.Concurrent;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Library;

/// <summary>
/// Loads the song library into the run's content. Finding, reading and decoding run on a
/// background task (or at once, for headless plays and tests); the charts and problems found are
/// handed to the main thread, which logs the problems (for the player to see) and builds a few song assets per frame, so
/// the window keeps drawing. Progress runs from 0 to 1 with a line saying what is loading.
/// </summary>
public sealed class SongLibraryLoader
{
    // Of each chart file's share of the progress, reading it and decoding its audio is most; building its songs the rest.
    private const double c_ReadShare = 0.75;

    private readonly GameContent m_Content;
    private readonly SongLibraryOptions m_Options;
    private readonly SongAssetBuilder m_Build;
    private readonly ConcurrentQueue<(SongProblem? Problem, LibraryChart? Chart)> m_Found = new();
    private readonly object m_Gate = new();
    private int m_Files = -1;
    private double m_Done;
    private volatile bool m_Scanned;
    private volatile string m_Status = "Looking for songs…";
    private bool m_Finished;
    private Task? m_Task;

    public SongLibraryLoader(GameContent content, SongLibraryOptions options, SongAssetBuilder build)
    {
        m_Content = content ?? throw new ArgumentNullException(nameof(content));
        m_Options = options ?? throw new ArgumentNullException(nameof(options));
        m_Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>From 0 before anything is read to 1 once every song is in the content.</summary>
    public float Progress
    {
        get
        {
            if (m_Finished)
            {
                return 1;
            }

            lock (m_Gate)
            {
                return m_Files <= 0 ? 0 : (float)Math.Min(m_Done / m_Files, 0.99);
            }
        }
    }

    /// <summary>What is loading now.</summary>
    public string Status => m_Status;

    /// <summary>True once every song found is in the content and every problem is logged.</summary>
    public bool IsFinished => m_Finished;

    /// <summary>Songs added to the content.</summary>
    public int Loaded { get; private set; }

    /// <summary>Listed songs with problems (warnings, no audio) and chart files that gave no song.</summary>
    public int WithProblems { get; private set; }

    /// <summary>Starts the reading on a background task; call <see cref="Pump"/> every frame to take its songs in.</summary>
    public void Start()
    {
        if (m_Task is null && !m_Scanned)
        {
            m_Task = Task.Run(Scan);
        }
    }

    /// <summary>Reads and builds the whole library now, on this thread.</summary>
    public void LoadNow(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (m_Task is null && !m_Scanned)
        {
            Scan();
        }

        m_Task?.Wait();
        while (!m_Finished)
        {
            Pump(log, int.MaxValue);
        }
    }

    /// <summary>On the main thread: logs what was found and builds at most <paramref name="maxSongs"/> songs into the content.</summary>
    public void Pump(GameLog log, int maxSongs)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (m_Finished)
        {
            return;
        }

        // Read before the queue is emptied: once it says so, nothing more will be queued.
        var scanned = m_Scanned;
        var built = 0;
        while (m_Found.TryPeek(out var next) && (next.Chart is null || built < maxSongs))
        {
            m_Found.TryDequeue(out _);
            if (next.Problem is { } problem)
            {
                log.Write(problem.IsError ? LogLevel.Error : LogLevel.Warning, problem.ToString(), problem, forPlayer: true);
                continue;
            }

            Add(next.Chart!, log);
            built++;
        }

        if (scanned && m_Found.IsEmpty)
        {
            m_Finished = true;
            m_Status = "Songs loaded";
            log.Info($"Songs: {Loaded} loaded, {WithProblems} with problems.");
        }
    }

    internal void SetStatus(string status) => m_Status = status;

    internal void Report(SongProblem problem) => m_Found.Enqueue((problem, null));

    internal void SetFileCount(int files)
    {
        lock (m_Gate)
        {
            m_Files = files;
        }
    }

    /// <summary>One chart file done: its charts queued for building, or its whole share when it gave none.</summary>
    internal void Read(LibraryChart[] charts)
    {
        if (charts.Length == 0)
        {
            lock (m_Gate)
            {
                m_Done += 1;
                WithProblems++;
            }

            return;
        }

        foreach (var chart in charts)
        {
            m_Found.Enqueue((null, chart));
        }

        lock (m_Gate)
        {
            m_Done += c_ReadShare;
        }
    }

    private void Scan()
    {
        try
        {
            new LibraryScan(m_Options, this).Run();
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the start-up must not wait for ever: what was read so far is kept.
            Report(new SongProblem("song library", 0, 0, $"reading the songs stopped: {ex.Message}"));
        }
        finally
        {
            m_Scanned = true;
        }
    }

    private void Add(LibraryChart chart, GameLog log)
    {
        var song = chart.Song;
        m_Status = $"Preparing {song.Name}";
        CadvaneAsset? asset = null;
        try
        {
            asset = m_Build(song, m_Content.Notes, chart.Audio);
        }
        catch (Exception ex)
        {
            var problem = new SongProblem(song.SourceFile, 0, 0, $"the chart '{song.Name}' could not be made into a song ({ex.Message})");
            log.PlayerError(problem.ToString(), problem);
        }

        if (asset is not null)
        {
            if (chart.AudioError is { } error)
            {
                // Listed with its reason, but there is nothing to play.
                AuthoredFields.Set(asset, "m_Description", error);
                AuthoredFields.Set(asset, "m_AudioClip", null);
            }

            m_Content.AddSong(asset, chart.AudioError);
            Loaded++;
        }

        lock (m_Gate)
        {
            if (asset is null || chart.AudioError is not null || song.Warnings.Count > 0)
            {
                WithProblems++;
            }

            if (chart.LastOfFile)
            {
                m_Done += 1 - c_ReadShare;
            }
        }
    }
}
