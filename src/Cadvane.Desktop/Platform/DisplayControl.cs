using System.Globalization;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Raylib_cs;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// The window's display settings, kept in step with the stored ones: windowed, borderless or
/// fullscreen (F11 and Alt+Enter toggle fullscreen), vsync, the frame-rate limit, and the windowed
/// size, remembered when the window closes. F12 shows the frame rate and frame time in a corner.
/// A change stored by the settings menu is applied at the next draw.
/// </summary>
internal sealed class DisplayControl
{
    private const int c_FallbackRefreshRate = 60;
    private const int c_UnlimitedRate = 1000;

    private readonly DesktopOptions m_Options;
    private int m_Mode = DisplaySettings.Windowed;
    private int m_VSync;
    private int m_Limit = -1;
    private int m_WindowedWidth;
    private int m_WindowedHeight;
    private bool m_Overlay;
    private double m_OverlaySince;
    private int m_OverlayDraws;
    private double m_WorstDraw;
    private double m_LastDraw;
    private string m_OverlayText = string.Empty;

    // The overlay's text as the window library takes it (UTF-8, ending in 0), made when it changes.
    private byte[] m_OverlayBytes = { 0 };

    public DisplayControl(DesktopOptions options)
    {
        m_Options = options;
    }

    /// <summary>The draw rate the pacer should keep; changes when the stored limit does.</summary>
    public double DrawRate { get; private set; } = c_FallbackRefreshRate;

    /// <summary>True once the draw rate changed since the pacer was last made.</summary>
    public bool DrawRateChanged { get; set; }

    /// <summary>The size to open the window at: the options' when given, else the remembered one.</summary>
    public (int Width, int Height) OpeningSize(World world)
    {
        if (m_Options.Width != DesktopOptions.DefaultWidth || m_Options.Height != DesktopOptions.DefaultHeight)
        {
            return (Math.Max(1, m_Options.Width), Math.Max(1, m_Options.Height));
        }

        return (GameSettings.WindowWidth.Read(world.Settings, world.Log), GameSettings.WindowHeight.Read(world.Settings, world.Log));
    }

    /// <summary>Flags for the window before it opens.</summary>
    public static ConfigFlags Flags(World world) =>
        ConfigFlags.ResizableWindow | (GameSettings.VSync.Read(world.Settings) != 0 ? ConfigFlags.VSyncHint : 0);

    /// <summary>Once the window is open: the stored mode and limit.</summary>
    public void Opened(World world)
    {
        m_WindowedWidth = Raylib.GetScreenWidth();
        m_WindowedHeight = Raylib.GetScreenHeight();
        m_VSync = GameSettings.VSync.Read(world.Settings);
        Apply(world);
    }

    /// <summary>After the input was read: the window's own keys.</summary>
    public void Keys(World world)
    {
        var input = world.Input;
        var altEnter = (input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt)) && (input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter));
        if (input.WentDown(DisplaySettings.FullscreenKey) || altEnter)
        {
            var next = m_Mode == DisplaySettings.Windowed ? DisplaySettings.Fullscreen : DisplaySettings.Windowed;
            GameSettings.DisplayMode.Store(world.Settings, next);
        }

        if (input.WentDown(DisplaySettings.OverlayKey))
        {
            m_Overlay = !m_Overlay;
        }
    }

    /// <summary>At every draw: applies what the stored settings changed.</summary>
    public void Apply(World world)
    {
        var settings = world.Settings;
        var mode = GameSettings.DisplayMode.Read(settings);
        if (mode != m_Mode)
        {
            SetMode(world, mode);
        }

        var vsync = GameSettings.VSync.Read(settings);
        if (vsync != m_VSync)
        {
            m_VSync = vsync;
            if (vsync != 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        var limit = GameSettings.FrameLimit.Read(settings);
        if (limit != m_Limit)
        {
            m_Limit = limit;
            var fps = m_Options.DrawRate > 0 ? m_Options.DrawRate : DisplaySettings.DrawsPerSecond(limit);
            if (fps == 0)
            {
                fps = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            }

            DrawRate = fps < 0 ? c_UnlimitedRate : fps > 0 ? fps : c_FallbackRefreshRate;
            DrawRateChanged = true;
        }

        if (m_Mode == DisplaySettings.Windowed && !Raylib.IsWindowFullscreen())
        {
            m_WindowedWidth = Raylib.GetScreenWidth();
            m_WindowedHeight = Raylib.GetScreenHeight();
        }
    }

    /// <summary>Draws the frame-rate overlay when it is on; its text changes twice a second.</summary>
    public void DrawOverlay(double now)
    {
        var interval = m_LastDraw > 0 ? now - m_LastDraw : 0;
        m_LastDraw = now;
        if (!m_Overlay)
        {
            m_OverlaySince = now;
            m_OverlayDraws = 0;
            m_WorstDraw = 0;
            return;
        }

        m_OverlayDraws++;
        m_WorstDraw = Math.Max(m_WorstDraw, interval);
        var span = now - m_OverlaySince;
        if (span >= 0.5 || m_OverlayText.Length == 0)
        {
            var fps = span > 0 ? m_OverlayDraws / span : 0;
            var mean = m_OverlayDraws > 0 ? span / m_OverlayDraws * 1000 : 0;
            m_OverlayText = string.Create(CultureInfo.InvariantCulture, $"{fps:0} FPS  {mean:0.0} ms (worst {m_WorstDraw * 1000:0.0} ms)");
            m_OverlayBytes = System.Text.Encoding.UTF8.GetBytes(m_OverlayText + "\0");
            m_OverlaySince = now;
            m_OverlayDraws = 0;
            m_WorstDraw = 0;
        }

        Raylib.DrawRectangle(4, 4, 330, 26, new Color(0, 0, 0, 200));
        DrawOverlayText();
    }

    private unsafe void DrawOverlayText()
    {
        fixed (byte* text = m_OverlayBytes)
        {
            Raylib.DrawText((sbyte*)text, 10, 8, 18, Color.RayWhite);
        }
    }

    /// <summary>When the window closes: its windowed size, for the next start.</summary>
    public void Remember(World world)
    {
        if (m_WindowedWidth > 0 && m_WindowedHeight > 0)
        {
            Keep(world, GameSettings.WindowWidth, m_WindowedWidth);
            Keep(world, GameSettings.WindowHeight, m_WindowedHeight);
        }
    }

    private static void Keep(World world, Engine.Settings.IntSetting setting, int value)
    {
        if (!world.Settings.HasKey(setting.Key) || setting.Read(world.Settings) != value)
        {
            setting.Store(world.Settings, value);
        }
    }

    private void SetMode(World world, int mode)
    {
        // Back to a window first, then on to the new mode.
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }

        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (m_Mode == DisplaySettings.Windowed && mode != DisplaySettings.Windowed)
        {
            m_WindowedWidth = Raylib.GetScreenWidth();
            m_WindowedHeight = Raylib.GetScreenHeight();
        }

        var monitor = Raylib.GetCurrentMonitor();
        switch (mode)
        {
            case DisplaySettings.Fullscreen:
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
            case DisplaySettings.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            default:
                Raylib.SetWindowSize(m_WindowedWidth, m_WindowedHeight);
                break;
        }

        m_Mode = mode;
        world.Log.Info($"Display: {GameSettings.DisplayMode.Show(mode).ToLowerInvariant()}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");
    }
}
