namespace Cadvane.App.Library;

/// <summary>Where the song library looks for songs, what reads them, and whether it loads in the background.</summary>
public sealed class SongLibraryOptions
{
    /// <summary>Song folders given by the player (the command line's --songs), read after the user's folder.</summary>
    public IReadOnlyList<string> Folders { get; init; } = Array.Empty<string>();

    /// <summary>
    /// Whether the user's own song folder ($XDG_DATA_HOME/cadvane/songs, else ~/.local/share/cadvane/songs)
    /// is read. Off unless asked, so headless plays and tests never see the player's songs.
    /// </summary>
    public bool ReadUserFolder { get; init; }

    /// <summary>The environment the user's folder is found from; the process's own unless given.</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>True: songs load on a background task while the start-up scene shows the progress; false: before the game starts.</summary>
    public bool InBackground { get; init; }

    public SongFormats Formats { get; init; } = SongFormats.Default;

    /// <summary>Makes each chart's song asset; null for the shipped game's builder.</summary>
    public SongAssetBuilder? BuildAsset { get; init; }

    /// <summary>The library's index file; null for library.db in the data folder the environment gives (none without one).</summary>
    public string? IndexFile { get; init; }

    /// <summary>Chart files larger than this are refused.</summary>
    public long ChartLimit { get; init; } = 4L << 20;

    /// <summary>Audio files larger than this are refused.</summary>
    public long AudioLimit { get; init; } = 200L << 20;
}
