using Cadvane.Engine.Core;

namespace Cadvane.Desktop.Platform;

/// <summary>How <see cref="DesktopHost"/> opens its window and what it calls around each update.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The window's width in pixels when it opens.</summary>
    public int Width { get; set; } = DefaultWidth;

    /// <summary>The window's height in pixels when it opens.</summary>
    public int Height { get; set; } = DefaultHeight;

    /// <summary>Called before every update, after the input was polled: a bot writes its keys here.</summary>
    public Action<World>? BeforeUpdate { get; set; }

    /// <summary>Asked after every update; true closes the window as the close button would.</summary>
    public Func<World, bool>? ShouldQuit { get; set; }

    /// <summary>Where to write one PNG of the window; none when null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Real seconds since the window opened after which the screenshot is taken (at the next draw).</summary>
    public double ScreenshotAtSeconds { get; set; }

    /// <summary>Asked at every draw: a path it returns gets a PNG of that draw (for screenshots on an event).</summary>
    public Func<World, string?>? ScreenshotRequest { get; set; }

    /// <summary>
    /// Draws the world; without one the window shows only its background. A drawer that is
    /// disposable is disposed before the window closes, since what it loaded lives in the window.
    /// </summary>
    public IWorldDrawer? Drawer { get; set; }

    /// <summary>Draws per second; 0 takes the monitor's refresh rate (60 when it reports none).</summary>
    public int DrawRate { get; set; }

    /// <summary>Opens the sound card; false keeps the silent device (tests that need no sound).</summary>
    public bool UseSoundDevice { get; set; } = true;
}
