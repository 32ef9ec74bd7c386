using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// The real program in a real window, from its start-up scene: real mouse clicks through the menus
/// to the song chooser, the demo song picked and started there, then the bot plays it to the end panel.
/// </summary>
public sealed class ShippedGameWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-window-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void TheBotPlaysTheDemoSongInTheWindowToItsEndPanelAndTheProgramExitsCleanly()
    {
        // The player's own settings and data stay untouched: the play's are under the test's folder.
        var environment = GameWindow.Environment(m_Folder, data: true);
        if (SoundServer.EnsureRunning())
        {
            // The sound server's socket and cookie are found under the real config folder, not the test's.
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var pulse = Path.Combine(home, ".config", "pulse");
            var socket = Directory.Exists(pulse) ? Directory.GetDirectories(pulse, "*-runtime").Select(d => Path.Combine(d, "native")).FirstOrDefault(File.Exists) : null;
            if (socket is not null)
            {
                environment["PULSE_SERVER"] = "unix:" + socket;
            }

            if (File.Exists(Path.Combine(pulse, "cookie")))
            {
                environment["PULSE_COOKIE"] = Path.Combine(pulse, "cookie");
            }
        }

        var play = Path.Combine(m_Folder, "play.png");
        var end = Path.Combine(m_Folder, "end.png");
        using var game = ProbeProcess.StartGame($"--autoplay --screenshot '{play}' --at 30 --end-screenshot '{end}'", TimeSpan.FromMinutes(3), environment);
        using (var mouse = Xdotool.On(game.WaitFor("display ")))
        {
            mouse.Send("search --sync --onlyvisible --name Cadvane windowfocus");

            GameWindow.ToChooser(mouse);
            GameWindow.Click(mouse, 2.5, 340, 176);   // the first song in the chooser: the demo song
            GameWindow.Click(mouse, 1.0, 910, 600);   // Play
        }

        Assert.True(game.WaitForExit() == 0, game.Describe());
        Assert.True(File.Exists(play) && File.Exists(end), game.Describe());

        var shot = Raylib.LoadImage(play);
        try
        {
            // The hit line runs bright across the lanes; the lanes and the notes on them show in colour.
            Assert.True(GameWindow.Count(shot, 440, 840, 620, 640, c => Brightness(c) > 200) > 300, "no hit line during play");
            Assert.True(GameWindow.Count(shot, 440, 840, 100, 600, c => c.B > c.R + 15 && Brightness(c) > 25) > 20_000, "no lanes during play");
            Assert.True(GameWindow.Count(shot, 440, 840, 0, 700, c => Saturated(c) && Brightness(c) > 120) > 400, "no notes during play");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }

        shot = Raylib.LoadImage(end);
        try
        {
            // The end panel: its green "clear" badge (a full song, not failed) and the yellow grade badges.
            Assert.True(GameWindow.Count(shot, 440, 840, 110, 200, c => c.G > 150 && c.R < 120 && c.B < 150) > 3_000, "no clear badge on the end panel");
            Assert.True(GameWindow.Count(shot, 0, 1280, 200, 300, c => c.R > 200 && c.G > 160 && c.B < 100) > 2_000, "no grade shown on the end panel");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }


    private static int Brightness(Color c) => (c.R + c.G + c.B) / 3;

    private static bool Saturated(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 90;

}
