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
    /// <param name="report">Told every problem the library would report for the files read (why a chart is skipped).</param>
    public static IReadOnlyList<string> Names(SongLibraryOptions library, Action<SongProblem>? report = null)
    {
        ArgumentNullException.ThrowIfNull(library);
        report ??= static _ => { };
        var names = BuiltInSongs.Definitions().Select(d => d.Name).ToList();
        if (library.Formats.Count == 0)
        {
            return names;
        }

        foreach (var (folder, charts) in SongRoots.SongFolders(library, report))
        {
            var real = RealPath.Resolve(folder) ?? Path.GetFullPath(folder);
            foreach (var chart in charts)
            {
                // As the library reads it: inside its folder, within the size limit, by its format's reader.
                if (SongFiles.Inside(real, Path.GetFileName(chart), out var refusal) is not { } path)
                {
                    report(new SongProblem(chart, 0, 0, $"refused: {refusal}"));
                    continue;
                }

                if (SongFiles.ReadText(path, library.ChartLimit, out var problem, out var line, out var column, out var encoding) is not { } text)
                {
                    report(new SongProblem(chart, line, column, problem ?? "it cannot be read"));
                    continue;
                }

                if (library.Formats.For(chart) is not { } reader)
                {
                    continue;
                }

                try
                {
                    var result = ChartText.Read(reader, chart, text, encoding);
                    foreach (var found in result.Problems)
                    {
                        report(found);
                    }

                    names.AddRange(result.Charts.Select(c => c.Name));
                }
                catch (Exception ex)
                {
                    // A reader's fault gives no song, in the library as here.
                    report(new SongProblem(chart, 0, 0, $"the chart could not be read ({ex.Message})"));
                }
            }
        }

        return names;
    }
}
