using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// The real program playing "First Steps" by the bot in a real window while the test presses lane
/// keys off the beat (xdotool), so the taps of that stretch are hit early: the
/// hit-error strip under the lanes shows its bands and ticks, and the end panel its graph.
/// </summary>
public sealed class HitErrorWindowTests : IDisposable
{
    private const string c_Keys = "d f j k";
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-hiterror-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void TheStripShowsBandsAndTicksDuringPlayAndTheEndPanelGraphsThePresses()
    {
        // Consent answered before, so no dialog covers the play; the player's own settings stay untouched.
        Directory.CreateDirectory(Path.Combine(m_Folder, "cadvane"));
        File.WriteAllText(Path.Combine(m_Folder, "cadvane", "settings.json"), "{\"ADS_GDPR_CONSENT\":1,\"ADS_CCPA_CONSENT\":1}");
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = m_Folder };
        var play = Path.Combine(m_Folder, "play.png");
        var end = Path.Combine(m_Folder, "end.png");
        using var game = ProbeProcess.StartGame($"--song \"First Steps\" --autoplay --screenshot '{play}' --at 14 --end-screenshot '{end}'", TimeSpan.FromMinutes(3), environment);
        var display = game.WaitFor("display ");

        // Once the play is up (its strip drawn), from 3 s on, all four lane keys together about every
        // 100 ms for about 14 s, so presses surround the screenshot at 14 s however long the start
        // took. A tap's early half (200 ms) then always holds a press on its lane, whatever the
        // presses' phase against the beat: each tap of that stretch is hit early, before the bot's
        // press. (One key at a time, each lane came round only every ~470 ms, close to the beat, so
        // whole seconds of taps could pass with no press in their windows, all hit by the bot.)
        // xdotool plays the lines in its own time.
        new XScreen(display).WaitUntilSettled(460, 820, 692, 705, pixels => pixels.Count(c => Near(c, 191, 162, 57)) > 40, TimeSpan.FromMinutes(1), "the hit-error strip of the play");
        using var keys = Xdotool.On(display);
        keys.Send("search --sync --onlyvisible --name Cadvane windowfocus");
        keys.Send("sleep 3");
        for (var k = 0; k < 140; k++)
        {
            keys.Send($"keydown {c_Keys} sleep 0.03 keyup {c_Keys} sleep 0.04");
        }

        Assert.True(game.WaitForExit() == 0, game.Describe());
        Assert.True(File.Exists(play) && File.Exists(end), game.Describe());
        foreach (var shot in new[] { play, end })
        {
            // Kept for a look after the run.
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "cadvane-hiterror-" + Path.GetFileName(shot)), overwrite: true);
        }

        // The window is at its reference size: canvas (x, y) from the centre, y up, is pixel (640 + x, 360 - y).
        using (var shot = new Shot(play))
        {
            // The strip: 360 px wide at y -338, the rows' colours darkened to three quarters.
            foreach (var (r, g, b) in new[] { (191, 162, 57), (76, 191, 115), (76, 153, 191), (153, 105, 191) })
            {
                Assert.True(shot.Count(460, 820, 692, 705, c => Near(c, r, g, b)) > 40, $"no band of colour {r},{g},{b} on the strip");
            }

            // Ticks stand out above the strip's backing; at least one off the centre.
            var ticks = Enumerable.Range(455, 370).Where(x => shot.Count(x, x + 1, 684, 688, c => Brightness(c) > 60) > 0).ToArray();
            Assert.True(ticks.Length > 0, "no tick on the strip");
            Assert.Contains(ticks, x => Math.Abs(x - 640) > 6);
        }

        using (var shot = new Shot(end))
        {
            // The graph: 600 × 84 px at (-90, -167) on the end panel, its bands at 45 % of the rows' colours.
            foreach (var (r, g, b) in new[] { (115, 97, 34), (46, 115, 69), (46, 92, 115), (92, 63, 115) })
            {
                Assert.True(shot.Count(250, 850, 485, 570, c => Near(c, r, g, b)) > 200, $"no band of colour {r},{g},{b} on the graph");
            }

            // White points: many on the line at 0 (the bot's presses), some off it (the early ones).
            Assert.True(shot.Count(250, 850, 485, 570, c => c.R > 235 && c.G > 235 && c.B > 235) > 100, "no points on the graph");
            Assert.True(shot.Count(250, 850, 485, 520, c => c.R > 235 && c.G > 235 && c.B > 235) + shot.Count(250, 850, 535, 570, c => c.R > 235 && c.G > 235 && c.B > 235) > 10, "no point off the line at 0");
        }
    }

    private static bool Near(Color c, int r, int g, int b) => Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12;

    private static int Brightness(Color c) => (c.R + c.G + c.B) / 3;

    private sealed class Shot : IDisposable
    {
        private readonly Image m_Image;

        public Shot(string path) => m_Image = Raylib.LoadImage(path);

        public int Count(int x0, int x1, int y0, int y1, Func<Color, bool> match) => GameWindow.Count(m_Image, x0, x1, y0, y1, match);

        public void Dispose() => Raylib.UnloadImage(m_Image);
    }
}
