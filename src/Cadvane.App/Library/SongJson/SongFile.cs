namespace Cadvane.App.Library.SongJson;

/// <summary>
/// The game's own song file: "song.json" in a song's folder, beside its audio, written by hand by
/// chart authors (docs/song-format.md). It holds one chart: texts, difficulty, audio, tempo,
/// preview, an optional best record and, per lane, its clips with their note kinds.
/// </summary>
public static class SongFile
{
    /// <summary>The name of a song folder's own song file.</summary>
    public const string FileName = "song.json";

    /// <summary>The format this version writes, and the newest it reads.</summary>
    public const int Format = 1;

    /// <summary>
    /// Reads one song file; <paramref name="path"/> names it in problems and gives the chart its
    /// folder. Every problem carries its line and column; a file with an error gives no chart.
    /// Never throws.
    /// </summary>
    public static SongReadResult Read(string path, string text) => SongFileReader.Read(path ?? string.Empty, text ?? string.Empty);

    /// <summary>The file text of a chart, one clip per line; reading it back gives the same chart, numbers exact.</summary>
    public static string Write(SongDefinition song)
    {
        ArgumentNullException.ThrowIfNull(song);
        return SongFileWriter.Write(song);
    }
}
