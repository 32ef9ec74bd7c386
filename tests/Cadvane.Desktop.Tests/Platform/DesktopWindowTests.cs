/*
 * Runs the probe program in a virtual screen and judges it from outside, by its exit code, its
 * printed lines and, in the first test, the screenshot it leaves. Both tests start a ProbeProcess,
 * wait for its exit and only then read the lines, so the output is complete. Field takes a number
 * out of a printed line, and DistinctColours loads the screenshot to show that a picture was
 * really drawn.
 */
using System.Globalization;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>The real window in a virtual screen, run through the probe program.</summary>
public sealed class DesktopWindowTests
{
    [WindowFact]
    public void The_window_draws_polls_between_draws_writes_its_screenshot_and_quits_cleanly()
    {
        var png = Path.Combine(Path.GetTempPath(), $"cadvane-window-{Environment.ProcessId}.png");
        // A file left under the same name would satisfy the existence check below, so it goes
        // first; deleting a missing file does nothing.
        File.Delete(png);
        using var probe = ProbeProcess.Start($"scene '{png}' 1.5 2.5", TimeSpan.FromSeconds(60));

        Assert.True(probe.WaitForExit() == 0, probe.Describe());
        var lines = probe.Lines;
        Assert.Contains("quit heard", lines);

        // Updates run many times per draw: input is polled between the draws.
        var loop = lines.Single(l => l.StartsWith("loop ", StringComparison.Ordinal));
        var updates = Field(loop, "updates");
        var draws = Field(loop, "draws");
        // The floor of 20 draws keeps the ratio from passing on a nearly idle loop: 20 draws need
        // at least 100 updates.
        Assert.True(draws >= 20 && updates >= 5 * draws, loop);

        Assert.True(File.Exists(png), probe.Describe());
        Assert.True(DistinctColours(png) >= 3, "the screenshot is nearly all one colour");
        File.Delete(png);
    }

    [WindowFact]
    public void Without_a_sound_server_the_game_plays_on_silently_with_one_information_line()
    {
        // No sound server to reach; a machine with a sound card of its own may still open it.
        var environment = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:/nonexistent/cadvane-no-server" };
        var png = Path.Combine(Path.GetTempPath(), $"cadvane-silent-{Environment.ProcessId}.png");
        using var probe = ProbeProcess.Start($"scene '{png}' 0.5 1.0", TimeSpan.FromSeconds(60), environment);

        Assert.True(probe.WaitForExit() == 0, probe.Describe());
        File.Delete(png);
        var lines = probe.Lines;
        Assert.Contains("quit heard", lines);
        if (lines.Any(l => l.StartsWith("sound SilentAudioDevice", StringComparison.Ordinal)))
        {
            Assert.Single(lines, l => l.StartsWith("log ", StringComparison.Ordinal) && l.Contains("sound", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("Level = Info, Message = No sound device opened; the game plays on without sound.", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(lines, l => l.StartsWith("sound RaylibAudioDevice", StringComparison.Ordinal));
        }
    }

    internal static double Field(string line, string name)
    {
        // The "=" keeps a longer name with the same beginning from matching, and Single throws if
        // the field is missing or given twice. For "draws=60" the slice starts at 6 and leaves
        // "60".
        var part = line.Split(' ').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal));
        return double.Parse(part[(name.Length + 1)..], CultureInfo.InvariantCulture);
    }

    private static unsafe int DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            // Every seventh pixel is enough, about 131,700 of 921,600; 1280 is no multiple of 7,
            // so the sampled columns shift from row to row.
            for (var i = 0; i < image.Width * image.Height; i += 7)
            {
                var c = colours[i];
                seen.Add((c.R << 16) | (c.G << 8) | c.B);
            }

            Raylib.UnloadImageColors(colours);
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
