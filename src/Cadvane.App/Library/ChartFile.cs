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
            return SongReadResult.Failed(full, new SongProblem(full, 0, 0, "not a song or chart file (song.json, .osu, .sm or .ssc)"));
        }

        var text = SongFiles.ReadText(full, limit, out var problem, out var line, out var column, out var encoding);
        if (text is null)
        {
            return SongReadResult.Failed(full, new SongProblem(full, line, column, problem ?? "it cannot be read"));
        }

        try
        {
            return ChartText.Read(reader, full, text, encoding);
        }
        catch (Exception ex)
        {
            // A reader's own fault must not end the program: it is this file's problem.
            return SongReadResult.Failed(full, new SongProblem(full, 0, 0, $"could not be read ({ex.Message})"));
        }
    }
}
