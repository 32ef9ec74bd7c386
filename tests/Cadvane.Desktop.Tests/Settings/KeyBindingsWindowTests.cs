using System.Text.Json;
using System.Text.RegularExpressions;
using Cadvane.Desktop.Tests.Platform;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Settings;

/// <summary>
/// The real program in a real window, with real key events: lane 1 of the four-key set rebound on the
/// key bindings screen, then "First Steps" played in a second run where only the new key is pressed.
/// </summary>
public sealed partial class KeyBindingsWindowTests : IDisposable
{
    // The focus colour of the menus and the entries' own colour, as drawn.
    private static readonly (int R, int G, int B) s_Focus = (235, 122, 31);
    private static readonly (int R, int G, int B) s_Entry = (46, 92, 184);

    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-bindings-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void Lane_1_rebound_to_E_on_the_bindings_screen_is_stored_shown_and_played_by_E()
    {
        Assert.True(ProbeProcess.OnPath("xdotool"), "xdotool is not installed (see .ci/desktop-deps)");
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = m_Folder };
        var settings = Path.Combine(m_Folder, "cadvane", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, "{\"ADS_GDPR_CONSENT\":1,\"ADS_CCPA_CONSENT\":1}");

        var shot = Path.Combine(m_Folder, "bindings.png");
        using (var game = ProbeProcess.StartGame($"--scene Settings --screenshot '{shot}' --at 14", TimeSpan.FromMinutes(2), environment))
        {
            using var keys = Xdotool.On(game.WaitFor("display "));
            keys.Send("search --sync --onlyvisible --name Cadvane windowfocus");

            // Each key waits for the window to be still: on a busy machine it may take seconds to take keys.
            foreach (var key in new[] { "Down", "Return", "Down", "Return", "f", "e" })
            {
                Tap(keys, key, 0.6);
            }

            WaitForFile(shot, game);

            // Back out with the keyboard alone: the bindings screen, the settings menu, then the main
            // menu's Start and Quit.
            Tap(keys, "Escape", 0.4);
            Tap(keys, "Escape", 0.4);
            Tap(keys, "Return", 3.0);
            Tap(keys, "Down", 3.0);
            Tap(keys, "Down", 0.4);
            Tap(keys, "Return", 0.4);
            Assert.True(game.WaitForExit() == 0, game.Describe());
        }

        using (var stored = JsonDocument.Parse(File.ReadAllText(settings)))
        {
            Assert.Equal("E F J K", stored.RootElement.GetProperty("KEYS_4").GetString());
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            // Lane 1 (at canvas y 190) keeps the focus; lanes 2 to 4 are entries; lanes 5 to 10 are not shown.
            Assert.True(Count(image, 460, 820, 152, 188, s_Focus) > 8_000, "lane 1 is not focused");
            Assert.True(Count(image, 460, 820, 152, 188, (255, 255, 255), 60) > 150, "lane 1 has no caption");
            Assert.True(Count(image, 460, 820, 196, 320, s_Entry) > 25_000, "lanes 2 to 4 are not shown");
            Assert.True(Count(image, 460, 820, 330, 580, s_Entry) < 500, "lanes beyond 4 are shown");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // Second run, same settings: "First Steps" with nothing but E pressed, again and again.
        var end = Path.Combine(m_Folder, "end.png");
        using (var game = ProbeProcess.StartGame($"--song \"First Steps\" --end-screenshot '{end}'", TimeSpan.FromMinutes(3), environment))
        {
            using var keys = Xdotool.On(game.WaitFor("display "));
            keys.Send("search --sync --onlyvisible --name Cadvane windowfocus");
            while (!File.Exists(end) && DateTime.UtcNow < game.Deadline - TimeSpan.FromSeconds(10))
            {
                keys.Send("keydown e sleep 0.03 keyup e");
                Thread.Sleep(70);
            }

            Assert.True(game.WaitForExit() == 0, game.Describe());
            var log = game.Describe();
            var result = ResultLine().Match(log);
            Assert.True(result.Success, log);
            var hits = int.Parse(result.Groups["p"].Value) + int.Parse(result.Groups["g"].Value) + int.Parse(result.Groups["o"].Value) + int.Parse(result.Groups["b"].Value);
            Assert.True(int.Parse(result.Groups["score"].Value) > 0 && hits > 0, result.Value);
        }
    }

    [GeneratedRegex(@"Play of 'First Steps' ended: score (?<score>\d+); Perfect (?<p>\d+), Great (?<g>\d+), Good (?<o>\d+), Bad (?<b>\d+), Miss (?<m>\d+)")]
    private static partial Regex ResultLine();

    // The window is watched before each key, so the time once guessed for each step is not needed.
    private static void Tap(Xdotool keys, string key, double wait)
    {
        _ = wait;
        GameWindow.Tap(keys, key);
    }

    private static void WaitForFile(string path, ProbeProcess game)
    {
        game.WaitFor($"[info] Screenshot written to {path}.", inErrors: true);
        Assert.True(File.Exists(path), game.Describe());
    }

    private static int Count(Image image, int x0, int x1, int y0, int y1, (int R, int G, int B) colour, int tolerance = 24) =>
        GameWindow.Count(image, x0, x1, y0, y1, c => Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance);
}
