namespace Cadvane.App.Library;

/// <summary>
/// The folders songs are looked for in, in order: the user's song folder, then every folder the
/// player gave. A folder under one that holds chart files is a song folder; one that holds none is
/// looked into, a few levels deep, so packs of songs (pack/song/) are found as well as songs
/// directly in the folder. Chart files lying directly in a given folder count as a song folder of
/// their own. A song folder that is a link must lead into one of these folders; a link that leads
/// to nothing is reported with its missing target.
/// </summary>
public static class SongRoots
{
    /// <summary>$XDG_DATA_HOME/cadvane/songs (an absolute path only), else ~/.local/share/cadvane/songs; null without a home.</summary>
    public static string? UserFolder(Func<string, string?> environment) =>
        Records.DataFolder.Of(environment) is { } data ? Path.Join(data, "songs") : null;

    /// <summary>How many folders deep below a root songs are looked for.</summary>
    public const int Depth = 4;

    /// <summary>The song folders of every root, each with its chart files (those a reader reads) in name order.</summary>
    public static List<(string Folder, List<string> Charts)> SongFolders(SongLibraryOptions options, Action<SongProblem> report)
    {
        var roots = new List<(string Path, bool Given)>();
        if (options.ReadUserFolder && UserFolder(options.Environment) is { } user && Directory.Exists(user))
        {
            roots.Add((user, false));
        }

        foreach (var given in options.Folders)
        {
            if (Directory.Exists(given))
            {
                roots.Add((given, true));
            }
            else
            {
                report(new SongProblem(given, 0, 0, File.Exists(given) ? "the song folder is a file, not a folder" : "the song folder does not exist"));
            }
        }

        // A song folder may be a link, as long as it leads into one of the songs folders.
        var realRoots = roots.Select(r => RealPath.Resolve(r.Path) ?? Path.GetFullPath(r.Path)).ToList();
        var folders = new List<(string, List<string>)>();
        foreach (var (root, given) in roots)
        {
            if (given && Charts(root, options.Formats, report) is { Count: > 0 } loose)
            {
                folders.Add((root, loose));
            }

            try
            {
                ReportDanglingLinks(root, given, options.Formats, report);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Below reports the folder that cannot be read.
            }

            Below(root, 1, options.Formats, realRoots, report, folders);
        }

        return folders;
    }

    // The song folders below one that is not a song folder itself, in name order.
    private static void Below(string folder, int depth, SongFormats formats, List<string> realRoots, Action<SongProblem> report, List<(string, List<string>)> found)
    {
        List<string> below;
        try
        {
            below = Directory.EnumerateDirectories(folder).Order(StringComparer.OrdinalIgnoreCase).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report(new SongProblem(folder, 0, 0, $"the song folder cannot be read ({ex.Message})"));
            return;
        }

        foreach (var sub in below)
        {
            if (Refusal(sub, realRoots) is { } refusal)
            {
                report(new SongProblem(sub, 0, 0, refusal));
                continue;
            }

            if (Charts(sub, formats, report) is { Count: > 0 } charts)
            {
                found.Add((sub, charts));
            }
            else if (depth < Depth && !IsLink(sub))
            {
                Below(sub, depth + 1, formats, realRoots, report, found);
            }
        }
    }

    /// <summary>Why a song folder reached through a link is not read; null when it is read.</summary>
    private static string? Refusal(string folder, List<string> realRoots)
    {
        var real = RealPath.Resolve(folder);
        if (real is null)
        {
            return "the song folder is a link that loops; it was not read";
        }

        var inside = realRoots.Exists(root => string.Equals(root, real, RealPath.Comparison) || RealPath.IsInside(root, real));
        return inside ? null : $"the song folder is a link to '{real}', outside every songs folder; it was not read";
    }

    /// <summary>Links in a songs folder that lead to nothing (a chart file among them is reported when it is read).</summary>
    private static void ReportDanglingLinks(string root, bool given, SongFormats formats, Action<SongProblem> report)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(root).Order(StringComparer.OrdinalIgnoreCase))
        {
            if (given && formats.For(entry) is not null)
            {
                continue;
            }

            string? target;
            try
            {
                target = new FileInfo(entry).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                target = null;
            }

            if (target is not null && RealPath.Resolve(entry) is { } real && RealPath.IsDangling(entry, real))
            {
                report(new SongProblem(entry, 0, 0, $"the song folder is a link whose target '{target}' is missing"));
            }
        }
    }

    private static bool IsLink(string folder)
    {
        try
        {
            return new DirectoryInfo(folder).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static List<string> Charts(string folder, SongFormats formats, Action<SongProblem> report)
    {
        List<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder).Where(f => formats.For(f) is not null).Order(StringComparer.OrdinalIgnoreCase).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report(new SongProblem(folder, 0, 0, $"the song folder cannot be read ({ex.Message})"));
            return new List<string>();
        }

        // Of an .sm and .ssc pair, only the .ssc is read: it holds all the .sm does and more.
        files.RemoveAll(f => HasExtension(f, ".sm") && files.Exists(o => HasExtension(o, ".ssc") && SameStem(f, o)));
        return files;
    }

    private static bool HasExtension(string path, string extension) =>
        string.Equals(Path.GetExtension(path), extension, StringComparison.OrdinalIgnoreCase);

    private static bool SameStem(string a, string b) =>
        string.Equals(Path.GetFileNameWithoutExtension(a), Path.GetFileNameWithoutExtension(b), StringComparison.OrdinalIgnoreCase);
}
