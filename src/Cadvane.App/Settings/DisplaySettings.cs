using Cadvane.Engine.Input;

namespace Cadvane.App.Settings;

/// <summary>
/// How the window is shown: its mode, vsync, a frame-rate limit, the interface's scale and the
/// windowed size it reopens at (declared in <see cref="GameSettings"/>). The desktop applies changes
/// as soon as they are stored.
/// </summary>
public static class DisplaySettings
{
    /// <summary>Toggles between windowed and fullscreen (as does Alt+Enter).</summary>
    public const Key FullscreenKey = Key.F11;

    /// <summary>Shows or hides the frame rate and frame time in a corner.</summary>
    public const Key OverlayKey = Key.F12;

    public const int Windowed = 0;
    public const int Borderless = 1;
    public const int Fullscreen = 2;

    /// <summary>How many frame limits there are to choose from.</summary>
    public const int LimitCount = 6;

    private static readonly int[] s_Limits = { 0, 60, 120, 144, 240, -1 };

    /// <summary>Draws per second for a limit index: 0 for the display's own rate, -1 for no limit.</summary>
    public static int DrawsPerSecond(int limitIndex) => s_Limits[Math.Clamp(limitIndex, 0, s_Limits.Length - 1)];

    /// <summary>A limit index as the settings menu shows it: "display rate", "60 fps", "unlimited".</summary>
    public static string LimitText(int index) => DrawsPerSecond(index) switch
    {
        0 => "display rate",
        -1 => "unlimited",
        var fps => $"{fps} fps",
    };
}
