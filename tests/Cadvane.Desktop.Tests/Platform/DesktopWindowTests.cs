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
        File.Delete(png);
        using var probe = ProbeProcess.Start($"scene '{png}' 1.5 2.5", TimeSpan.FromSeconds(60));

        Assert.True(probe.WaitForExit() == 0, probe.Describe());
        var lines = probe.Lines;
        Assert.Contains("quit heard", lines);

        // Updates run many times per draw: input is polled between the draws.
        var loop = lines.Single(l => l.StartsWith("loop ", StringComparison.Ordinal));
        var updates = Field(loop, "updates");
        var draws = Field(loop, "draws");
        Assert.True(draws >= 20 && updates >= 5 * draws, loop);

        Assert.True(File.Exists(png), probe.Describe());
        Assert.True(DistinctColours(png) >= 3, "the screenshot is nearly all one colour");
        File.Delete(png);
    }

    internal static double Field(string line, string name)
    {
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
