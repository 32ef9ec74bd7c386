using Cadvane.Engine.Input;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Settings;

/// <summary>
/// How the window is shown: its mode, vsync, a frame-rate limit, the interface's scale and the
/// windowed size it reopens at. The desktop applies changes as soon as they are stored.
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

    private static readonly string[] s_Modes = { "Windowed", "Borderless", "Fullscreen" };
    private static readonly int[] s_Limits = { 0, 60, 120, 144, 240, -1 };

    public static readonly Engine.Settings.IntSetting Mode = new("DISPLAY_MODE", Windowed, Windowed, Fullscreen, "Display", v => s_Modes[v]);

    public static readonly Engine.Settings.IntSetting VSync = new("VSYNC", 0, 0, 1, "VSync", v => v == 0 ? "off" : "on");

    /// <summary>An index into the limits: the display's rate, 60, 120, 144, 240 or none.</summary>
    public static readonly Engine.Settings.IntSetting FrameLimit = new("FRAME_LIMIT", 0, 0, s_Limits.Length - 1, "Frame limit", LimitText);

    /// <summary>The interface's size in percent of the largest that fits the window.</summary>
    public static readonly Engine.Settings.IntSetting UiScale = new("UI_SCALE", 100, 50, 100, "UI scale", v => $"{v} %", 5);

    public static readonly Engine.Settings.IntSetting WindowWidth = new("WINDOW_WIDTH", 1280, 320, 16384, "Window width");

    public static readonly Engine.Settings.IntSetting WindowHeight = new("WINDOW_HEIGHT", 720, 180, 16384, "Window height");

    /// <summary>The rows the settings menu shows, in order.</summary>
    public static readonly IReadOnlyList<Engine.Settings.IntSetting> Rows = new[] { Mode, VSync, FrameLimit, UiScale };

    /// <summary>Draws per second for a limit index: 0 for the display's own rate, -1 for no limit.</summary>
    public static int DrawsPerSecond(int limitIndex) => s_Limits[Math.Clamp(limitIndex, 0, s_Limits.Length - 1)];

    private static string LimitText(int index) => DrawsPerSecond(index) switch
    {
        0 => "display rate",
        -1 => "unlimited",
        var fps => $"{fps} fps",
    };
}
