namespace Cadvane.App.Library;

/// <summary>The chart readers the library knows, by whole file name or by extension (ignoring case).</summary>
public sealed class SongFormats
{
    // The formats the shipped game reads: our own song.json, then the players' chart files.
    // Each reader is one entry here ("song.json", ".osu", ".sm", ".ssc"). Our own file goes by its
    // whole name, so other JSON files an author keeps in a song folder are not taken for songs.
    private static readonly SongFormat[] s_Shipped =
    [
        new(SongJson.SongFile.FileName, SongJson.SongFile.Read),
        new(".osu", Osu.OsuManiaReader.Read),
        new(".sm", StepMania.StepManiaReader.Read),
        new(".ssc", StepMania.StepManiaReader.Read),
    ];

    private readonly Dictionary<string, SongReader> m_Readers = new(StringComparer.OrdinalIgnoreCase);

    public SongFormats(IEnumerable<SongFormat>? formats = null)
    {
        foreach (var format in formats ?? [])
        {
            Add(format.Extension, format.Read);
        }
    }

    /// <summary>The readers of the shipped game.</summary>
    public static SongFormats Default => new(s_Shipped);

    public int Count => m_Readers.Count;

    /// <summary>
    /// Adds or replaces the reader of files ending in <paramref name="extension"/> (".osu" or "osu"),
    /// or of files with exactly one name ("song.json": a whole name, with a dot inside it).
    /// </summary>
    public SongFormats Add(string extension, SongReader reader)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        ArgumentNullException.ThrowIfNull(reader);
        m_Readers[extension.StartsWith('.') || !extension.Contains('.') ? "." + extension.TrimStart('.') : extension] = reader;
        return this;
    }

    /// <summary>The reader of the file at <paramref name="path"/>, by its whole name, else its extension; null when none reads it.</summary>
    public SongReader? For(string path) =>
        m_Readers.GetValueOrDefault(Path.GetFileName(path)) ?? m_Readers.GetValueOrDefault(Path.GetExtension(path));
}
