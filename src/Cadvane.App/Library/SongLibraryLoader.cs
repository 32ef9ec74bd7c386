using System.Collections.Concurrent;
using Cadvane.App.Content;
using Cadvane.App.Library.Index;
using Cadvane.Engine.Logging;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Library;

/// <summary>
/// Lists the song library in the run's content. The index is read and the song folders looked
/// at on a background task (or at once, for headless plays and tests); what is found is handed to
/// the main thread, which logs the problems (for the player to see) and lists the songs (their summaries only: a song's
/// notes and audio are read when it is chosen), so the window keeps drawing. Progress runs from 0
/// to 1 with a line saying what is being looked at.
/// </summary>
public sealed class SongLibraryLoader
{
    private readonly GameContent m_Content;
    private readonly SongLibraryOptions m_Options;
    private readonly SongAssetBuilder m_Build;
    private readonly ConcurrentQueue<LibraryChange> m_Found = new();
    private readonly Dictionary<string, List<LibrarySong>> m_ByFile = new(StringComparer.Ordinal);
    private readonly object m_Gate = new();
    private LibraryShelf? m_Shelf;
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

    /// <summary>From 0 before anything is looked at to 1 once every song is listed.</summary>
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

    /// <summary>What is being looked at now.</summary>
    public string Status => m_Status;

    /// <summary>True once every song found is listed and every problem is logged.</summary>
    public bool IsFinished => m_Finished;

    /// <summary>
    /// True once every song the index held is listed (at once when there is no index): the chooser
    /// can open; the scan goes on and the list follows it.
    /// </summary>
    public bool IsListed { get; private set; }

    /// <summary>Songs listed in the content.</summary>
    public int Loaded { get; private set; }

    /// <summary>Listed songs with problems (warnings, no audio) and chart files that gave no song.</summary>
    public int WithProblems { get; private set; }

    /// <summary>Chart files read (parsed) by this run's scan; a start with nothing changed reads none.</summary>
    public int FilesRead { get; private set; }

    /// <summary>Starts the scan on a background task; call <see cref="Pump"/> every frame to take its songs in.</summary>
    public void Start()
    {
        if (m_Task is null && !m_Scanned)
        {
            m_Task = Task.Run(Scan);
        }
    }

    /// <summary>Scans and lists the whole library now, on this thread.</summary>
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

    /// <summary>On the main thread: logs what was found and lists at most <paramref name="maxSongs"/> songs in the content.</summary>
    public void Pump(GameLog log, int maxSongs)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (m_Finished)
        {
            return;
        }

        // Read before the queue is emptied: once it says so, nothing more will be queued.
        var scanned = m_Scanned;
        var listed = 0;
        while (m_Found.TryPeek(out var next) && (next.File is null || listed < maxSongs))
        {
            m_Found.TryDequeue(out _);
            if (next.Problem is { } problem)
            {
                log.Write(problem.IsError ? LogLevel.Error : LogLevel.Warning, problem.ToString(), problem, forPlayer: true);
            }
            else if (next.Warning is { } warning)
            {
                log.PlayerWarning(warning);
            }
            else if (next.Listed)
            {
                IsListed = true;
            }
            else
            {
                listed += List(next.File!, next.Charts ?? Array.Empty<IndexedChart>());
            }
        }

        if (scanned && m_Found.IsEmpty)
        {
            IsListed = true;
            m_Finished = true;
            m_Status = "Songs loaded";
            log.Info($"Songs: {Loaded} loaded, {WithProblems} with problems.");
        }
    }

    internal void SetStatus(string status) => m_Status = status;

    internal void Report(SongProblem problem) => m_Found.Enqueue(new LibraryChange(Problem: problem));

    internal void Change(LibraryChange change) => m_Found.Enqueue(change);

    internal void SetFileCount(int files)
    {
        lock (m_Gate)
        {
            m_Files = files;
        }
    }

    /// <summary>One chart file looked at; <paramref name="failed"/> is 1 when it gave no chart.</summary>
    internal void FileDone(int failed)
    {
        lock (m_Gate)
        {
            m_Done += 1;
            WithProblems += failed;
        }
    }

    internal void FileRead()
    {
        lock (m_Gate)
        {
            FilesRead++;
        }
    }

    private void Scan()
    {
        try
        {
            var index = IndexFile() is { } path ? LibraryIndex.Open(path, w => m_Found.Enqueue(new LibraryChange(Warning: w))) : null;
            m_Shelf = new LibraryShelf(m_Options, m_Content.Notes, m_Build, index, FileRead);
            new LibraryScan(m_Options, this, m_Shelf).Run();
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the start-up must not wait for ever: what was found so far is kept.
            Report(new SongProblem("song library", 0, 0, $"reading the songs stopped: {ex.Message}"));
        }
        finally
        {
            m_Scanned = true;
        }
    }

    private string? IndexFile() =>
        m_Options.IndexFile ?? (Records.DataFolder.Of(m_Options.Environment) is { } data ? Path.Join(data, LibraryIndex.FileName) : null);

    // Lists a file's charts in place of what was listed of it; returns the songs listed.
    private int List(string file, IReadOnlyList<IndexedChart> charts)
    {
        if (m_ByFile.Remove(file, out var before))
        {
            foreach (var song in before)
            {
                m_Content.RemoveSong(song);
                song.Retire();
                Loaded--;
                if (song.Entry.AudioProblem is not null || string.IsNullOrWhiteSpace(song.Entry.AudioFile))
                {
                    WithProblems--;
                }
            }
        }

        if (charts.Count == 0)
        {
            return 0;
        }

        var songs = new List<LibrarySong>(charts.Count);
        foreach (var chart in charts)
        {
            m_Status = $"Listing {chart.Name}";
            var song = new LibrarySong(chart, m_Shelf!);
            var silent = string.IsNullOrWhiteSpace(chart.AudioFile);
            m_Content.AddSong(song, chart.AudioProblem, silent ? SilentAudio.Note : null);
            songs.Add(song);
            Loaded++;
            if (chart.AudioProblem is not null || silent)
            {
                WithProblems++;
            }
        }

        m_ByFile[file] = songs;
        return songs.Count;
    }
}
