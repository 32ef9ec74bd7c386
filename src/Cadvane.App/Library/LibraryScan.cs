using Cadvane.Engine.Audio;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Library;

/// <summary>
/// The library's heavy work, on whatever thread runs it: find the song folders, read every chart
/// file safely, decode each chart's audio once per file, and hand the charts and problems over.
/// It touches no world; the loader builds the songs on the main thread.
/// </summary>
internal sealed class LibraryScan
{
    private readonly SongLibraryOptions m_Options;
    private readonly SongLibraryLoader m_Loader;
    private readonly Dictionary<string, (AudioClip? Clip, string? Error)> m_Audio = new(StringComparer.Ordinal);

    // The audio loader writes its failures to a log; this one is the scan's own, never the world's.
    private readonly GameLog m_AudioLog = new();

    public LibraryScan(SongLibraryOptions options, SongLibraryLoader loader)
    {
        m_Options = options;
        m_Loader = loader;
    }

    public void Run()
    {
        m_Loader.SetStatus("Looking for songs…");
        var folders = SongRoots.SongFolders(m_Options, m_Loader.Report);
        m_Loader.SetFileCount(folders.Sum(f => f.Charts.Count));
        foreach (var (folder, charts) in folders)
        {
            var real = RealPath.Resolve(folder) ?? Path.GetFullPath(folder);
            foreach (var chart in charts)
            {
                m_Loader.SetStatus($"Reading {Path.GetFileName(folder)}/{Path.GetFileName(chart)}");
                m_Loader.Read(ReadFile(real, chart));
            }
        }
    }

    private LibraryChart[] ReadFile(string folder, string path)
    {
        var name = Path.GetFileName(path);
        var line = 0;
        var column = 0;
        string? encoding = null;
        var real = SongFiles.Inside(folder, name, out var refusal);
        refusal = refusal is null ? null : $"refused: {refusal}";
        var text = real is null ? null : SongFiles.ReadText(real, m_Options.ChartLimit, out refusal, out line, out column, out encoding);
        if (text is null)
        {
            m_Loader.Report(new SongProblem(path, line, column, refusal ?? "it cannot be read"));
            return Array.Empty<LibraryChart>();
        }

        SongReadResult result;
        try
        {
            result = ChartText.Read(m_Options.Formats.For(path)!, path, text, encoding);
        }
        catch (Exception ex)
        {
            m_Loader.Report(new SongProblem(path, 0, 0, $"the chart could not be read ({ex.Message})"));
            return Array.Empty<LibraryChart>();
        }

        var reported = new HashSet<SongProblem>(result.Problems);
        foreach (var problem in result.Problems)
        {
            m_Loader.Report(problem);
        }

        var charts = new LibraryChart[result.Charts.Count];
        for (var i = 0; i < charts.Length; i++)
        {
            var song = result.Charts[i];
            foreach (var warning in song.Warnings)
            {
                if (reported.Add(warning))
                {
                    m_Loader.Report(warning);
                }
            }

            if (string.IsNullOrWhiteSpace(song.AudioFile))
            {
                // Nothing to load: the chart plays in silence, and says so.
                m_Loader.Report(SongProblem.Warning(path, 0, "the chart names no audio file; it plays in silence and keeps no best score"));
                charts[i] = new LibraryChart(song, SilentAudio.For(song), null, LastOfFile: i == charts.Length - 1, Silent: true);
                continue;
            }

            var (clip, error) = Audio(folder, path, song.AudioFile);
            charts[i] = new LibraryChart(song, clip, error, LastOfFile: i == charts.Length - 1);
        }

        return charts;
    }

    private (AudioClip? Clip, string? Error) Audio(string folder, string chart, string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            var none = "the chart names no audio file";
            m_Loader.Report(new SongProblem(chart, 0, 0, none));
            return (null, none);
        }

        var real = SongFiles.Inside(folder, name, out var refusal);
        if (real is null)
        {
            var refused = $"audio file '{name}' refused: {refusal}";
            m_Loader.Report(new SongProblem(chart, 0, 0, refused));
            return (null, refused);
        }

        if (m_Audio.TryGetValue(real, out var known))
        {
            return known;
        }

        string? error = null;
        AudioClip? clip = null;
        if (SongFiles.FileProblem(real, m_Options.AudioLimit) is { } problem)
        {
            error = $"audio file '{name}': {problem}";
        }
        else
        {
            m_Loader.SetStatus($"Loading audio {Path.GetFileName(Path.GetDirectoryName(chart))}/{name}");
            m_AudioLog.Clear();
            if (!AudioClipLoader.TryLoad(real, m_AudioLog, out clip))
            {
                error = $"audio file '{name}' could not be loaded: {Reason(real)}";
            }
        }

        if (error is not null)
        {
            m_Loader.Report(new SongProblem(chart, 0, 0, error));
        }

        m_Audio[real] = (clip, error);
        return (clip, error);
    }

    /// <summary>The audio loader's reason, without its own "Could not load audio 'path': " opening.</summary>
    private string Reason(string path)
    {
        if (m_AudioLog.Lines.Count == 0)
        {
            return "the data is not audio";
        }

        var message = m_AudioLog.Lines[^1].Message;
        var opening = $"Could not load audio '{path}': ";
        return (message.StartsWith(opening, StringComparison.Ordinal) ? message[opening.Length..] : message).TrimEnd('.');
    }
}
