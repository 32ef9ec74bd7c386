using Cadvane.Rhythm.Timeline;

namespace Cadvane.Desktop.Cli;

/// <summary>What the command line asks for, once parsed and checked.</summary>
public sealed record CliRequest
{
    /// <summary>Seconds after start at which a screenshot is taken when no time is given.</summary>
    public const double DefaultScreenshotAt = 5;

    public bool List { get; init; }

    /// <summary>The song to start at once, by its full name; null to start at the start-up scene.</summary>
    public string? Song { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Song folders given with --songs, read after the built-in songs and the user's songs folder.</summary>
    public IReadOnlyList<string> SongFolders { get; init; } = Array.Empty<string>();

    public bool Headless { get; init; }

    public string? ScreenshotPath { get; init; }

    public double ScreenshotAt { get; init; } = DefaultScreenshotAt;

    /// <summary>A scene to open by name instead of the start-up scene; null for none.</summary>
    public string? Scene { get; init; }

    /// <summary>A PNG taken once a song's end panel is up, after which the game quits; null for none.</summary>
    public string? EndScreenshotPath { get; init; }

    /// <summary>Where to write the play's replay (--record); null for nowhere.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A replay file to play back (--replay); null for none.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Rate and practice points for the song played (--rate, --practice-from, --loop-to).</summary>
    public PlayOptions PlayOptions { get; init; }
}
