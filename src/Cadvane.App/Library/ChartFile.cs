namespace Cadvane.App.Library;

/// <summary>
/// Reads one song or chart file on its own, as the library would read it inside its song folder:
/// a regular file within the size limit, its text (UTF-8, else as <see cref="LegacyText"/> decides),
/// then the reader its extension names.
/// </summary>
public static class ChartFile
{
    /// <summary>Every chart of the file at <paramref name="path"/>, or its problems.</summary>
    public static SongReadResult Read(string path, SongFormats? formats = null, long limit = 4L << 20)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        var reader = (formats ?? SongFormats.Default).For(full);
        if (reader is null)
        {
            return NotAChart(full);
        }

        var text = SongFiles.ReadText(full, limit, out var problem, out var line, out var column, out var encoding);
        return text is null
            ? SongReadResult.Failed(full, new SongProblem(full, line, column, problem ?? "it cannot be read"))
            : Run(reader, full, text, encoding, catchFaults: true);
    }

    /// <summary>
    /// Every chart of a file's <paramref name="bytes"/> as if read from <paramref name="path"/>, or
    /// its problems. Without <paramref name="catchFaults"/> a reader's own fault is thrown, not reported.
    /// </summary>
    public static SongReadResult ReadBytes(string path, ReadOnlySpan<byte> bytes, SongFormats? formats = null, bool catchFaults = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var reader = (formats ?? SongFormats.Default).For(path);
        if (reader is null)
        {
            return NotAChart(path);
        }

        var text = SongFiles.Decode(bytes, out var problem, out var line, out var column, out var encoding);
        return text is null
            ? SongReadResult.Failed(path, new SongProblem(path, line, column, problem ?? "it cannot be read"))
            : Run(reader, path, text, encoding, catchFaults);
    }

    private static SongReadResult Run(SongReader reader, string path, string text, string? encoding, bool catchFaults)
    {
        if (!catchFaults)
        {
            return ChartText.Read(reader, path, text, encoding);
        }

        try
        {
            return ChartText.Read(reader, path, text, encoding);
        }
        catch (Exception ex)
        {
            // A reader's own fault must not end the program: it is this file's problem.
            return SongReadResult.Failed(path, new SongProblem(path, 0, 0, $"could not be read ({ex.Message})"));
        }
    }

    private static SongReadResult NotAChart(string path) =>
        SongReadResult.Failed(path, new SongProblem(path, 0, 0, "not a song or chart file (song.json, .osu, .sm or .ssc)"));
}
