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
        var environment = new Dictionary<string, string>
        {
            // The player's own settings stay untouched; consent was answered before, so no dialog covers the play.
            ["XDG_CONFIG_HOME"] = m_Folder,
            // Its finished play is kept in a data folder of its own, not the player's.
            ["XDG_DATA_HOME"] = m_Folder,
        };
        Directory.CreateDirectory(Path.Combine(m_Folder, "cadvane"));
        File.WriteAllText(Path.Combine(m_Folder, "cadvane", "settings.json"), "{\"ADS_GDPR_CONSENT\":1,\"ADS_CCPA_CONSENT\":1}");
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
            mouse.Send("search --sync --name Cadvane windowfocus");

            // The window is at its reference size, so a button at canvas (x, y) from the centre, y up,
            // is at (640 + x, 360 - y). The start-up scene routes after 2.3 s; each menu panel fades.
            Click(mouse, 4.0, 640, 460);   // Start
            Click(mouse, 2.5, 640, 360);   // Play
            Click(mouse, 2.5, 640, 480);   // Free Play
            Click(mouse, 2.5, 640, 440);   // Choose a Song
            Click(mouse, 2.5, 340, 176);   // the first song in the chooser: the demo song
            Click(mouse, 1.0, 910, 600);   // Play
        }

        Assert.True(game.WaitForExit() == 0, game.Describe());
        Assert.True(File.Exists(play) && File.Exists(end), game.Describe());

        var shot = Raylib.LoadImage(play);
        try
        {
            // The hit line runs bright across the lanes; the lanes and the notes on them show in colour.
            Assert.True(Count(shot, 440, 840, 620, 640, c => Brightness(c) > 200) > 300, "no hit line during play");
            Assert.True(Count(shot, 440, 840, 100, 600, c => c.B > c.R + 15 && Brightness(c) > 25) > 20_000, "no lanes during play");
            Assert.True(Count(shot, 440, 840, 0, 700, c => Saturated(c) && Brightness(c) > 120) > 400, "no notes during play");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }

        shot = Raylib.LoadImage(end);
        try
        {
            // The end panel: its green "clear" badge (a full song, not failed) and the yellow grade badges.
            Assert.True(Count(shot, 440, 840, 110, 200, c => c.G > 150 && c.R < 120 && c.B < 150) > 3_000, "no clear badge on the end panel");
            Assert.True(Count(shot, 0, 1280, 200, 300, c => c.R > 200 && c.G > 160 && c.B < 100) > 2_000, "no grade shown on the end panel");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    private static void Click(Xdotool mouse, double wait, int x, int y)
    {
        Thread.Sleep(TimeSpan.FromSeconds(wait));
        // Held for a moment, as a finger does: the window library sees the button's state at each
        // poll, and a press and release sent at once could fall between two polls.
        mouse.Send($"mousemove {x} {y} mousedown 1 sleep 0.08 mouseup 1");
    }

    private static int Brightness(Color c) => (c.R + c.G + c.B) / 3;

    private static bool Saturated(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 90;

    private static int Count(Image image, int x0, int x1, int y0, int y1, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                if (match(Raylib.GetImageColor(image, x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
