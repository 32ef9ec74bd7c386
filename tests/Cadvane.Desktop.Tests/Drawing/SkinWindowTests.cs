using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cadvane.Desktop.Tests.Platform;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Drawing;

/// <summary>
/// The shipped game scene drawn in a real window in each built-in skin, at the moment the bot's
/// first judgement lights its lane while the player holds lane 2's key: the picture shows the lit
/// receptor in its lane's colour, the hit light in the judgement's colour and the skin's own
/// receptors, and the drawing allocates nothing.
/// </summary>
public sealed class SkinWindowTests
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(120);

    [WindowTheory]
    [InlineData("bars")]
    [InlineData("arrows")]
    public void TheFieldShowsTheSkinALitReceptorAndAHitLight(string skin)
    {
        ProbeProcess.RequireProgram("xvfb-run", "xvfb");
        var png = Path.Combine(Path.GetTempPath(), $"cadvane-skin-{skin}-{Environment.ProcessId}.png");
        var places = RunProbe(png, skin);
        var shot = Raylib.LoadImage(png);
        try
        {
            var lit = places["litlane"].X;
            Assert.Equal(0, lit);
            var hit = Enumerable.Range(0, 4).Select(i => places[$"hit{i}"]).ToArray();

            // Lane 2 (held): its receptor in the lane's colour (pink in bars, cyan in arrows); lane 3 (not held) shows none of it.
            Func<Color, bool> laneColour = skin == "bars" ? c => c.R > 200 && c.G < 140 && c.B > 150 : c => c.B > 200 && c.G > 150 && c.R < 140;
            var held = Count(shot, hit[1], 34, 28, laneColour);
            var idle = Count(shot, hit[2], 34, 28, laneColour);
            Assert.True(held > (skin == "bars" ? 800 : 400), $"the held lane's receptor shows {held} pixels of its colour");
            Assert.True(idle < 60, $"an idle lane's receptor shows {idle} pixels of the held colour");

            // The first judgement (PERFECT, gold) lights the column above lane 1's hit line.
            var light = Count(shot, hit[0] - new Vector2(0, 40), 40, 18, c => c.R > 150 && c.G > 130 && c.B < 110);
            Assert.True(light > 500, $"the hit light shows {light} gold pixels");

            // The skin's receptors on an idle lane: a bright bar across it (bars) or an arrow's outline (arrows).
            var line = Count(shot, hit[3], 44, 2, c => c.R > 200 && c.G > 200 && c.B > 200);
            if (skin == "bars")
            {
                Assert.True(line > 120, $"the bars receptor line shows {line} bright pixels");
            }
            else
            {
                Assert.True(line < 80, $"an arrow receptor is drawn as a bar ({line} bright pixels)");
                var outline = Count(shot, hit[3], 40, 40, c => c.R > 150 && c.G > 150 && c.B > 150);
                Assert.True(outline > 150, $"the arrow receptor's outline shows {outline} pixels");
            }

            Assert.Equal(0, places["allocated"].X);
        }
        finally
        {
            Raylib.UnloadImage(shot);
            File.Copy(png, Path.Combine(Path.GetTempPath(), $"cadvane-skin-{skin}.png"), overwrite: true);
            File.Delete(png);
        }
    }

    private static int Count(Raylib_cs.Image image, Vector2 centre, int halfWidth, int halfHeight, Func<Color, bool> match) =>
        GameWindow.Count(image, (int)centre.X - halfWidth, (int)centre.X + halfWidth, (int)centre.Y - halfHeight, (int)centre.Y + halfHeight, match);

    private static Dictionary<string, Vector2> RunProbe(string png, string skin)
    {
        var probe = AppContext.BaseDirectory.Replace("Cadvane.Desktop.Tests", "Cadvane.Desktop.DrawProbe", StringComparison.Ordinal);
        var dll = Path.Combine(probe, "Cadvane.Desktop.DrawProbe.dll");
        Assert.True(File.Exists(dll), $"the probe is not built at {dll}");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, png, "field", skin })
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
        Assert.True(stderr.Result.Trim().Length == 0 || !stderr.Result.Contains("skin", StringComparison.OrdinalIgnoreCase), $"the probe complained: {stderr.Result}");
        var places = new Dictionary<string, Vector2>();
        foreach (var line in stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && float.TryParse(parts[1], CultureInfo.InvariantCulture, out var x) && float.TryParse(parts[2], CultureInfo.InvariantCulture, out var y))
            {
                places[parts[0]] = new Vector2(x, y);
            }
        }

        Assert.True(places.ContainsKey("litlane"), $"the probe printed no places: {stdout.Result}");
        return places;
    }
}
