using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// The real program in a window, started with a settings file that is not JSON: the notice saying
/// it was set aside is drawn in the main menu's band under the panels, and the Messages button of
/// the menu opens the list holding it.
/// </summary>
public sealed class NoticeWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-notice-window-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void A_corrupt_settings_file_shows_a_notice_and_the_Messages_list_opens_from_the_menu()
    {
        Assert.True(ProbeProcess.OnPath("xdotool"), "xdotool is not installed (see .ci/desktop-deps)");
        Directory.CreateDirectory(Path.Combine(m_Folder, "cadvane"));
        File.WriteAllText(Path.Combine(m_Folder, "cadvane", "settings.json"), "{ \"DIFFY\": 2,");
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = m_Folder, ["XDG_DATA_HOME"] = m_Folder };
        var shot = Path.Combine(m_Folder, "menu.png");

        using var game = ProbeProcess.StartGame($"--scene MainMenu --screenshot '{shot}' --at 2", TimeSpan.FromMinutes(2), environment);
        using var mouse = Xdotool.On(game.WaitFor("display "));
        Assert.Contains("could not be read", game.WaitFor("[warning] Stored settings", inErrors: true), StringComparison.Ordinal);
        game.WaitFor("[info] Screenshot written to", inErrors: true);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The band under the panels (canvas y -282, so window rows 620 to 664): the notice's amber box
            // with its light text; the middle of the screen keeps the menu's dark blue.
            var box = GameWindow.Count(image, 40, 1240, 622, 662, c => Near(c, (103, 74, 20)));
            var text = GameWindow.Count(image, 40, 1240, 622, 662, c => c.R > 200 && c.G > 200 && c.B > 200);
            Assert.True(box > 30_000, $"no notice box under the panels ({box} pixels)");
            Assert.True(text > 300, $"the notice has no text ({text} pixels)");
            Assert.True(GameWindow.Count(image, 340, 940, 200, 560, c => Near(c, (103, 74, 20))) < 500, "a notice covers the menu panel");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // Start on the title panel, then Messages on the menu panel (canvas y 90), each once it is drawn.
        GameWindow.Click(mouse, 640, 460, GameWindow.Orange);
        GameWindow.Click(mouse, 640, 270, (77, 77, 97));
        Assert.Equal("[info] Messages list opened: 1 message.", game.WaitFor("[info] Messages list opened", inErrors: true));
    }

    private static bool Near(Color c, (int R, int G, int B) target, int tolerance = 24) =>
        Math.Abs(c.R - target.R) <= tolerance && Math.Abs(c.G - target.G) <= tolerance && Math.Abs(c.B - target.B) <= tolerance;
}
