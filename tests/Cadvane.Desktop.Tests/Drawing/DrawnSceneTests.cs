using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cadvane.Desktop.Tests.Platform;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Drawing;

/// <summary>
/// The renderer in a real window under a virtual screen: the probe draws lanes, every note kind
/// and a canvas with a song list, saves a PNG, draws on for a while measuring what it
/// allocates, and prints where things are; the picture must show them there.
/// </summary>
public sealed class DrawnSceneTests
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void Lanes_notes_text_and_widgets_show_where_they_are()
    {
        ProbeProcess.RequireProgram("xvfb-run", "xvfb");
        var png = Path.Combine(Path.GetTempPath(), $"cadvane-draw-{Environment.ProcessId}.png");
        try
        {
            var places = RunProbe(png);
            var shot = Raylib.LoadImage(png);
            Assert.True(shot.Width == 1280 && shot.Height == 720, $"the screenshot is {shot.Width}×{shot.Height}");
            try
            {
                // Background: dark.
                Assert.True(Brightness(Raylib.GetImageColor(shot, 5, 700)) < 40);

                // Lanes: their blue strip where the lane runs, the white hit line at the end point.
                foreach (var lane in new[] { "lane0", "lane3" })
                {
                    var c = Pixel(shot, places[lane]);
                    Assert.True(c.B > c.R + 15 && c.B > 45, $"{lane} shows {c}");
                }

                Assert.True(Brightness(Pixel(shot, places["hit0"])) > 180, $"hit line shows {Pixel(shot, places["hit0"])}");

                // Notes in the default skin: taps and holds in their lane's colour (an outer lane cyan,
                // an inner lane pink; holds were green before lanes had colours), a counter orange.
                var tap = Pixel(shot, places["tap"]);
                Assert.True(tap.B > 200 && tap.G > 150 && tap.R < 150, $"tap note shows {tap}");
                var hold = Pixel(shot, places["hold"]);
                Assert.True(hold.R > 200 && hold.G < 150 && hold.B > 120, $"hold head shows {hold}");
                var counter = Pixel(shot, places["counter"] + new Vector2(-20, -12));
                Assert.True(counter.R > 200 && counter.G > 120 && counter.B < 100, $"counter note shows {counter}");

                // The counter's number and the score text: bright glyph pixels among darker ones.
                Assert.True(BrightPixels(shot, places["counter"], 12) > 15, "the counter shows no number");
                Assert.True(BrightPixels(shot, places["score"], 40) > 150, "the score text is missing");

                // The slider's fill and its empty part, and the hovered button.
                var fill = Pixel(shot, places["sliderfill"]);
                Assert.True(fill.B > 200 && fill.G > 150, $"slider fill shows {fill}");
                Assert.True(Brightness(Pixel(shot, places["sliderempty"])) < 80);
                var button = Pixel(shot, places["button"]);
                Assert.True(button.B > 120 && Brightness(button) > 90, $"button shows {button}");
                Assert.Equal(1, places["hovered"].X);

                // The song list shows its first items and clips those past its visible height.
                Assert.True(BrightPixels(shot, places["listshown"] - new Vector2(120, 0), 12) > 40, "the list's first item shows no name");
                Assert.True(Brightness(Pixel(shot, places["listclipped"])) < 40, "an item past the list's visible height is drawn");

                // The shipped font loaded (no fallback warning), and nothing else was complained about.
                Assert.Equal(0, places["warnings"].X);

                // Drawing and the pointer allocate nothing once warmed up.
                Assert.Equal(0, places["allocated"].X);
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            File.Delete(png);
        }
    }

    private static Dictionary<string, Vector2> RunProbe(string png)
    {
        var probe = AppContext.BaseDirectory.Replace("Cadvane.Desktop.Tests", "Cadvane.Desktop.DrawProbe", StringComparison.Ordinal);
        var dll = Path.Combine(probe, "Cadvane.Desktop.DrawProbe.dll");
        Assert.True(File.Exists(dll), $"the probe is not built at {dll}");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, png })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the probe did not finish within {s_Timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the probe exited {process.ExitCode}: {stderr.Result}");
        var places = new Dictionary<string, Vector2>();
        foreach (var line in stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && float.TryParse(parts[1], CultureInfo.InvariantCulture, out var x) && float.TryParse(parts[2], CultureInfo.InvariantCulture, out var y))
            {
                places[parts[0]] = new Vector2(x, y);
            }
        }

        Assert.True(places.ContainsKey("size"), $"the probe printed no places: {stdout.Result}");
        return places;
    }

    private static Color Pixel(Raylib_cs.Image image, Vector2 at) => Raylib.GetImageColor(image, (int)at.X, (int)at.Y);

    private static int Brightness(Color c) => (c.R + c.G + c.B) / 3;

    private static int BrightPixels(Raylib_cs.Image image, Vector2 centre, int radius)
    {
        var count = 0;
        for (var y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
        {
            for (var x = (int)centre.X - (radius * 4); x <= (int)centre.X + (radius * 4); x++)
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && Brightness(Raylib.GetImageColor(image, x, y)) > 220)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
