/*
 * Turns one chart file into songs with their index summaries, and reads a listed song's chart,
 * audio and hit sounds again when it is chosen. ReadFile is the common path: the scan calls it for
 * new or changed files, and ReadChart calls it and then picks the one chart its entry describes.
 * Refused or undecodable files come back as null with a reason in words, which callers show or
 * store. Keep and Forget bring the index into line with what was read. LibrarySong calls ReadAudio
 * on a background task, so it works from its arguments and fields set once in the constructor.
 */
using System.Globalization;
using System.Security.Cryptography;
using Cadvane.App.Content;
using Cadvane.App.Library.Index;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Library;

/// <summary>
/// The library's songs read again from their files when chosen: the chart (refused when its file
/// is gone or no longer holds it, and the index corrected) and its audio.
/// </summary>
internal sealed class LibraryShelf : ISongShelf
{
    private readonly SongLibraryOptions m_Options;
    /// <summary>
    /// Called once for each chart file whose text was loaded, just before it is parsed; a file
    /// refused earlier does not trigger it.
    /// </summary>
    private readonly Action? m_OnRead;

    public LibraryShelf(SongLibraryOptions options, NoteKit notes, SongAssetBuilder build, LibraryIndex? index, Action? onRead = null)
    {
        m_Options = options;
        m_OnRead = onRead;
        Notes = notes;
        Build = build;
        Index = index;
    }

    public SongAssetBuilder Build { get; }

    public NoteKit Notes { get; }

    /// <summary>
    /// Null when there is no index: Keep and Forget then do nothing, and the scan has no earlier
    /// entries to list.
    /// </summary>
    public LibraryIndex? Index { get; }

    public SongDefinition? ReadChart(IndexedChart entry, out string? problem)
    {
        var stat = IndexedFile.Stat(entry.File);
        if (stat is null)
        {
            problem = $"{entry.File}: the chart file is gone since the songs were scanned";
            Forget(entry.File);
            return null;
        }

        // Passing the entry's own AddedAt carries the first-seen time over if the index is
        // rewritten below. No report is passed, so the reader's warnings are not repeated when a
        // song is chosen.
        var (charts, read) = ReadFile(entry.File, stat.Value, entry.AddedAt);
        if (charts is null)
        {
            problem = read;
            Forget(entry.File);
            return null;
        }

        // Position and name must both match. An entry with Index 2 is refused when the file now
        // holds two charts, and also when another name stands at that position.
        var chart = entry.Index < charts.Count && charts[entry.Index].Song.Name == entry.Name ? charts[entry.Index].Song : null;
        // Done even when the wanted chart was not found, so the entries of the file's other charts
        // follow its new content too.
        if (stat.Value.Size != entry.Size || stat.Value.Modified != entry.Modified)
        {
            Keep(entry.File, charts.Select(c => c.Entry).ToArray());
        }

        problem = chart is null ? $"{entry.File}: the chart '{entry.Name}' is no longer in its file (it changed since the songs were scanned)" : null;
        return chart;
    }

    /// <summary>
    /// An endless limit asks for the whole sound.
    /// </summary>
    public AudioClip? ReadAudio(IndexedChart entry, SongDefinition chart, out string? problem) =>
        ReadAudio(entry, chart, double.PositiveInfinity, out problem);

    /// <summary>
    /// The reason for a failure is dropped here because LibrarySong reads the full audio next and
    /// gets it from there. A chart without audio gives null, not a silent clip.
    /// </summary>
    public AudioClip? ReadAudioHead(IndexedChart entry, SongDefinition chart, double seconds) =>
        string.IsNullOrWhiteSpace(chart.AudioFile) ? null : ReadAudio(entry, chart, seconds, out _);

    public Sound.ChartSamples? ReadSamples(IndexedChart entry, SongDefinition chart) =>
        chart.Sounds.Count == 0 ? null : Sound.ChartSampleLoader.Load(chart, RealPath.Resolve(entry.Folder) ?? entry.Folder);

    private AudioClip? ReadAudio(IndexedChart entry, SongDefinition chart, double seconds, out string? problem)
    {
        // Naming no audio is not a failure: the caller gets a silent clip and no problem.
        if (string.IsNullOrWhiteSpace(chart.AudioFile))
        {
            problem = null;
            return SilentAudio.For(chart);
        }

        // A log of this call's own, so that its last line can be taken below as the loader's
        // reason for failing.
        var log = new GameLog();
        var folder = RealPath.Resolve(entry.Folder) ?? entry.Folder;
        var real = SongFiles.Inside(folder, chart.AudioFile, out var refusal);
        // A refused name never reaches the file check. Past the return below, real cannot be null,
        // which the load relies on.
        var trouble = real is null ? $"refused: {refusal}" : SongFiles.FileProblem(real, m_Options.AudioLimit);
        if (trouble is not null)
        {
            problem = $"{entry.File}: audio file '{chart.AudioFile}': {trouble}";
            return null;
        }

        // Success can still set a problem, when the sound was cut short. Callers must therefore
        // judge failure by a null clip, not by the problem.
        if (AudioClipLoader.TryLoadAsFarAsItGoes(real!, log, out var clip, out var cutShort, seconds))
        {
            // Sound that fails part of the way through plays as far as it goes: the song ends there.
            problem = cutShort is null ? null : string.Create(CultureInfo.InvariantCulture,
                $"{entry.File}: audio file '{chart.AudioFile}' could not be decoded past {clip.Length:0.###} s: {cutShort}");
            return clip;
        }

        // Since the message built here already names the file, the loader's own opening and final
        // full stop are cut: "Could not load audio 'a.ogg': bad header." leaves "bad header". If
        // the loader's wording differs from the opening, its whole message is kept.
        var message = log.Lines.Count == 0 ? "the data is not audio" : log.Lines[^1].Message;
        var opening = $"Could not load audio '{real}': ";
        problem = $"{entry.File}: audio file '{chart.AudioFile}' could not be loaded: {(message.StartsWith(opening, StringComparison.Ordinal) ? message[opening.Length..] : message).TrimEnd('.')}";
        return null;
    }

    /// <summary>
    /// Every chart of one file with its summary, or null with the file's problem. Problems and
    /// warnings the reader found go to <paramref name="report"/> when given.
    /// </summary>
    public (List<(SongDefinition Song, IndexedChart Entry)>? Charts, string? Problem) ReadFile(string path, (long Size, long Modified) stat, long seen, Action<SongProblem>? report = null)
    {
        var folder = RealPath.Resolve(Path.GetDirectoryName(path)!) ?? Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        // Both stay 0 when the path itself is refused; otherwise ReadText sets them to the place
        // of the trouble.
        var line = 0;
        var column = 0;
        string? encoding = null;
        var real = SongFiles.Inside(folder, name, out var refusal);
        refusal = refusal is null ? null : $"refused: {refusal}";
        var text = real is null ? null : SongFiles.ReadText(real, m_Options.ChartLimit, out refusal, out line, out column, out encoding);
        if (text is null)
        {
            var problem = new SongProblem(path, line, column, refusal ?? "it cannot be read");
            report?.Invoke(problem);
            return (null, problem.ToString());
        }

        SongReadResult result;
        m_OnRead?.Invoke();
        try
        {
            result = ChartText.Read(m_Options.Formats.For(path)!, path, text, encoding);
        }
        catch (Exception ex)
        {
            var problem = new SongProblem(path, 0, 0, $"the chart could not be read ({ex.Message})");
            report?.Invoke(problem);
            return (null, problem.ToString());
        }

        // Charts of one file can carry equal warnings. The set lets each through once, and holds
        // back those already among the file's problems.
        var reported = new HashSet<SongProblem>(result.Problems);
        foreach (var problem in result.Problems)
        {
            report?.Invoke(problem);
        }

        // Hashes the decoded text, not the file's bytes, so the same text saved in another
        // encoding gives the same hash.
        var hash = Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
        // The caller took size and time before the text was read. If the file changes in between,
        // the stored values no longer match it and the next scan reads it again.
        var file = new IndexedFile(path, stat.Size, stat.Modified, hash, seen);
        var charts = new List<(SongDefinition, IndexedChart)>(result.Charts.Count);
        // Every chart is added, even one with unusable audio, so a position in this list equals
        // the position given to Summarise, which ReadChart later relies on.
        for (var i = 0; i < result.Charts.Count; i++)
        {
            var song = result.Charts[i];
            foreach (var warning in song.Warnings)
            {
                if (reported.Add(warning))
                {
                    report?.Invoke(warning);
                }
            }

            if (string.IsNullOrWhiteSpace(song.AudioFile))
            {
                // Nothing to load: the chart plays in silence, and says so.
                report?.Invoke(SongProblem.Warning(path, 0, "the chart names no audio file; it plays in silence and keeps no best score"));
                charts.Add((song, ChartIndexer.Summarise(song, i, file, null)));
                continue;
            }

            // Stored in the summary, so LibrarySong.Prepare can refuse the song without reading
            // its chart again.
            var audio = AudioProblem(folder, path, song.AudioFile);
            if (audio is not null)
            {
                report?.Invoke(new SongProblem(path, 0, 0, audio));
            }

            charts.Add((song, ChartIndexer.Summarise(song, i, file, audio)));
        }

        // A file that parsed but holds no chart gives an empty list, not null, together with a
        // problem.
        return (charts, charts.Count == 0 ? (result.Problems.Count > 0 ? result.Problems[0].ToString() : $"{path}: it holds no chart") : null);
    }

    /// <summary>Writes a file's charts to the index, if there is one; a failure to write loses nothing but time.</summary>
    public void Keep(string file, IReadOnlyList<IndexedChart> charts)
    {
        // Entries left stale by a failed write no longer match the file's size or time, so the
        // next scan reads it again.
        try
        {
            Index?.Replace(file, charts);
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
        }
    }

    public void Forget(string file)
    {
        // If the removal fails, the next scan finds the entry without its file and forgets it
        // again.
        try
        {
            Index?.Remove(file);
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
        }
    }

    // What a look at the audio file finds, without decoding it.
    private string? AudioProblem(string folder, string chart, string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "the chart names no audio file";
        }

        // The same checks and size limit as ReadAudio, so a file refused here is refused there
        // too; one that passes may still fail to decode.
        var real = SongFiles.Inside(folder, name, out var refusal);
        if (real is null)
        {
            return $"audio file '{name}' refused: {refusal}";
        }

        return SongFiles.FileProblem(real, m_Options.AudioLimit) is { } problem ? $"audio file '{name}': {problem}" : null;
    }
}
