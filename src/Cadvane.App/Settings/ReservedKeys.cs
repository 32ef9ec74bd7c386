using Cadvane.Engine.Input;

namespace Cadvane.App.Settings;

/// <summary>Keys the game scene already uses for something else, which no lane may take.</summary>
internal static class ReservedKeys
{
    /// <summary>What <paramref name="key"/> is kept for ("is the pause key"), or null when a lane may have it.</summary>
    public static string? Why(Key key) => key switch
    {
        Key.None => "is not a key",
        Key.Escape => "is the pause key",
        Key.ArrowLeft or Key.ArrowRight or Key.ArrowUp or Key.ArrowDown => "is a swipe key",
        ScrollSpeed.SlowerKey or ScrollSpeed.FasterKey => "changes the scroll speed",
        DisplaySettings.FullscreenKey => "toggles fullscreen",
        DisplaySettings.OverlayKey => "shows the frame rate",
        _ => null,
    };
}
