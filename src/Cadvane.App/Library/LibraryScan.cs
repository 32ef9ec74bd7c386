using Cadvane.App.Library.Index;

namespace Cadvane.App.Library;

/// <summary>
/// The library's heavy work, on whatever thread runs it: list what the index holds at once, then
/// find the song folders and look at every chart file, reading only those that are new or changed
/// (by size and modification time) and forgetting those gone. No audio is decoded. It touches no
/// world; the loader lists the songs on the main thread.
/// </summary>
internal sealed class LibraryScan
{
    private readonly SongLibraryOptions m_Options;
    private readonly SongLibraryLoader m_Loader;
    private readonly LibraryShelf m_Shelf;

    public LibraryScan(SongLibraryOptions options, SongLibraryLoader loader, LibraryShelf shelf)
    {
        m_Options = options;
        m_Loader = loader;
        m_Shelf = shelf;
    }

    public void Run()
    {
        var known = new Dictionary<string, List<IndexedChart>>(StringComparer.Ordinal);
        if (m_Shelf.Index is { } index)
        {
            m_Loader.SetStatus("Reading the song index…");
            foreach (var chart in index.ReadAll())
            {
                if (!known.TryGetValue(chart.File, out var charts))
                {
                    known[chart.File] = charts = new List<IndexedChart>();
                }

                charts.Add(chart);
            }

            // A start with the index lists every song before a file is looked at.
            foreach (var (file, charts) in known)
            {
                m_Loader.Change(new LibraryChange(File: file, Charts: charts.ToArray()));
            }
        }

        m_Loader.Change(new LibraryChange(Listed: true));
        m_Loader.SetStatus("Looking for songs…");
        var folders = SongRoots.SongFolders(m_Options, m_Loader.Report);
        m_Loader.SetFileCount(folders.Sum(f => f.Charts.Count));
        foreach (var (folder, files) in folders)
        {
            foreach (var file in files)
            {
                var path = Path.GetFullPath(file);
                Look(path, known.GetValueOrDefault(path), folder);
                known.Remove(path);
            }
        }

        foreach (var gone in known.Keys)
        {
            m_Shelf.Forget(gone);
            m_Loader.Change(new LibraryChange(File: gone));
        }
    }

    private void Look(string path, List<IndexedChart>? listed, string folder)
    {
        var stat = IndexedFile.Stat(path);
        if (listed is { Count: > 0 } && stat is { } now && now.Size == listed[0].Size && now.Modified == listed[0].Modified)
        {
            m_Loader.FileDone(0);
            return;
        }

        m_Loader.SetStatus($"Reading {Path.GetFileName(folder)}/{Path.GetFileName(path)}");
        var (charts, _) = stat is null
            ? (null, null)
            : m_Shelf.ReadFile(path, stat.Value, listed is { Count: > 0 } ? listed[0].AddedAt : DateTime.UtcNow.Ticks, m_Loader.Report);
        if (stat is null)
        {
            m_Loader.Report(new SongProblem(path, 0, 0, "it cannot be read"));
        }

        var entries = charts?.Select(c => c.Entry).ToArray() ?? Array.Empty<IndexedChart>();
        if (entries.Length == 0)
        {
            m_Shelf.Forget(path);
        }
        else
        {
            m_Shelf.Keep(path, entries);
        }

        if (entries.Length > 0 || listed is not null)
        {
            m_Loader.Change(new LibraryChange(File: path, Charts: entries));
        }

        m_Loader.FileDone(entries.Length == 0 ? 1 : 0);
    }
}
