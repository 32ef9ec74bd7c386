using System.Diagnostics;
using Cadvane.Desktop.Tests.Platform;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Drawing;

/// <summary>
/// What the renderer loads into a real window under a virtual screen: a Japanese title drawn in the
/// system font with kana and CJK glyphs (against the shipped font's stand-in marks), and pictures
/// kept within the texture budget, unloaded when past it and loaded again when drawn again.
/// </summary>
public sealed class LoadedAssetWindowTests : IDisposable
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(90);
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-assets-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void A_japanese_title_draws_in_the_system_fonts_glyphs()
    {
        var png = Path.Combine(m_Folder, "glyphs.png");
        var output = RunProbe(png, "glyphs", "桜の花びら");

        Assert.Contains("file /usr/share/fonts/", output, StringComparison.Ordinal);
        Assert.Contains("glyphs 5 0", output, StringComparison.Ordinal);
        var shot = Raylib.LoadImage(png);
        try
        {
            // The title is drawn at y 100 with the system font and at y 460 without it, at the same size.
            var differ = 0;
            var ink = 0;
            var standIn = 0;
            for (var y = 90; y < 230; y++)
            {
                for (var x = 30; x < 700; x++)
                {
                    var drawn = Raylib.GetImageColor(shot, x, y).R > 128;
                    var fallback = Raylib.GetImageColor(shot, x, y + 360).R > 128;
                    ink += drawn ? 1 : 0;
                    standIn += fallback ? 1 : 0;
                    differ += drawn != fallback ? 1 : 0;
                }
            }

            Assert.True(ink > 4000, $"the title in the system font has {ink} lit pixels");
            Assert.True(standIn > 1000, $"the shipped font's stand-ins have {standIn} lit pixels");
            Assert.True(differ > ink / 2, $"the title and its stand-ins differ in only {differ} pixels of {ink}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [WindowFact]
    public void Pictures_past_the_budget_are_unloaded_and_drawn_again_when_needed()
    {
        var output = RunProbe(m_Folder, "textures");

        // Twelve pictures one a frame under a budget of four, then the first again: loaded afresh.
        Assert.Contains("held 4 4", output, StringComparison.Ordinal);
        Assert.Contains("unloaded 9", output, StringComparison.Ordinal);
        Assert.Contains("redrawn 0 200 50", output, StringComparison.Ordinal);
    }

    private static string RunProbe(params string[] args)
    {
        ProbeProcess.RequireProgram("xvfb-run", "xvfb");
        var probe = AppContext.BaseDirectory.Replace("Cadvane.Desktop.Tests", "Cadvane.Desktop.DrawProbe", StringComparison.Ordinal);
        var dll = Path.Combine(probe, "Cadvane.Desktop.DrawProbe.dll");
        Assert.True(File.Exists(dll), $"the probe is not built at {dll}");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }.Concat(args))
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
        return stdout.Result;
    }
}
