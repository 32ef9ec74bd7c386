using Cadvane.Desktop.Tests.Platform;

namespace Cadvane.Desktop.Tests.Display;

/// <summary>F11 takes the window to the whole screen and back; the windowed size is kept for the next start.</summary>
public sealed class FullscreenWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-fullscreen-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void F11FillsTheScreenWithTheGameAndF11AgainGivesTheWindowBack()
    {
        var environment = GameWindow.Environment(m_Folder);
        using (var game = ProbeProcess.StartGame("--scene Settings", TimeSpan.FromMinutes(2), environment, "1920x1080"))
        {
            var display = game.WaitFor("display ");
            using var keys = Xdotool.On(display);
            keys.Send("search --sync --onlyvisible --name Cadvane windowfocus");
            game.WaitUntil(() => Focused(display, m_Folder), "settings menu drawn");

            GameWindow.Tap(keys, "F11");
            game.WaitFor("[info] Display: fullscreen, 1920x1080.", inErrors: true);
            game.WaitUntil(() => FillsScreen(display, m_Folder), "game drawn over the whole screen");

            GameWindow.Tap(keys, "F11");
            game.WaitFor("[info] Display: windowed, 1280x720.", inErrors: true);
            game.WaitUntil(() => Focused(display, m_Folder), "window back at its size");

            // Out through the menus: the settings' Back, then the main menu's Start and Quit.
            foreach (var key in new[] { "Escape", "Return", "Down", "Down", "Return" })
            {
                GameWindow.Tap(keys, key);
            }

            Assert.True(game.WaitForExit() == 0, game.Describe());
        }

        var stored = File.ReadAllText(Path.Combine(m_Folder, "cadvane", "settings.json"));
        Assert.Contains("\"DISPLAY_MODE\":0", stored.Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.Contains("\"WINDOW_WIDTH\":1280", stored.Replace(" ", string.Empty, StringComparison.Ordinal));
    }

    // The focused first entry (orange) where the window, centred on the screen at its reference size, shows it.
    private static bool Focused(string display, string folder)
    {
        using var screen = RootScreenshot.Take(display, Path.Combine(folder, "root.png"));
        return screen.Count(500, 900, 370, 410, c => Orange(c)) > 5_000;
    }

    // Scaled by 1.5 to the screen: the focused entry lies lower and wider, and the menu's
    // background reaches the screen's right edge, past the window's old width.
    private static bool FillsScreen(string display, string folder)
    {
        using var screen = RootScreenshot.Take(display, Path.Combine(folder, "root.png"));
        var entry = screen.Count(300, 900, 290, 340, c => Orange(c)) > 20_000;
        var background = screen.Count(1400, 1900, 900, 1000, c => c.B > c.R && c.B is > 20 and < 50) > 40_000;
        return screen.Width == 1920 && entry && background;
    }

    private static bool Orange(Raylib_cs.Color c) => c.R > 200 && c.G is > 90 and < 160 && c.B < 70;
}
