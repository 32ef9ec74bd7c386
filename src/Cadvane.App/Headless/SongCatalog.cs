using Cadvane.App.Content;
using Cadvane.App.Library;

namespace Cadvane.App.Headless;

/// <summary>
/// The names of the songs the game offers, in the chooser's order, from the chart definitions
/// alone: the built-in songs, then every chart the library would read. Nothing is built, no audio
/// is synthesised or decoded, no world is made; what a command line needs to list songs or check a name.
/// </summary>
public static class SongCatalog
{
    public static IReadOnlyList<string> Names(SongLibraryOptions library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var names = BuiltInSongs.Definitions().Select(d => d.Name).ToList();
        if (library.Formats.Count == 0)
        {
            return names;
        }

        foreach (var (folder, charts) in SongRoots.SongFolders(library, static _ => { }))
        {
            var real = RealPath.Resolve(folder) ?? Path.GetFullPath(folder);
            foreach (var chart in charts)
            {
                // As the library reads it: inside its folder, within the size limit, by its format's reader.
                if (SongFiles.Inside(real, Path.GetFileName(chart), out _) is not { } path
                    || SongFiles.ReadText(path, library.ChartLimit, out _, out _, out _) is not { } text
                    || library.Formats.For(chart) is not { } reader)
                {
                    continue;
                }

                try
                {
                    names.AddRange(reader(chart, text).Charts.Select(c => c.Name));
                }
                catch (Exception)
                {
                    // A reader's fault gives no song, in the library as here.
                }
            }
        }

        return names;
    }
}
