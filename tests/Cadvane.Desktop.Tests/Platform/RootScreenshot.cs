using System.Diagnostics;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// Screenshots of a virtual screen taken from outside the game (ImageMagick's import of the root
/// window), so a test can poll what the player sees at any moment, and the pixels of one of them.
/// </summary>
internal sealed class RootScreenshot : IDisposable
{
    private readonly Image m_Image;

    private RootScreenshot(Image image) => m_Image = image;

    public int Width => m_Image.Width;

    public int Height => m_Image.Height;

    /// <summary>Takes a screenshot of the screen named by a "display &lt;display&gt; [&lt;authority file&gt;]" line into <paramref name="path"/>.</summary>
    public static RootScreenshot Take(string displayLine, string path)
    {
        var display = displayLine.Split(' ');
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display[1];
        if (display.Length > 2 && display[2].Length > 0)
        {
            info.Environment["XAUTHORITY"] = display[2];
        }

        foreach (var a in new[] { "-window", "root", path })
        {
            info.ArgumentList.Add(a);
        }

        using (var import = Process.Start(info) ?? throw new InvalidOperationException("import did not start."))
        {
            if (!import.WaitForExit(15_000))
            {
                import.Kill(entireProcessTree: true);
                throw new TimeoutException("import took no screenshot in 15 s.");
            }

            Assert.True(import.ExitCode == 0, "import failed: " + import.StandardError.ReadToEnd());
        }

        return new RootScreenshot(Raylib.LoadImage(path));
    }

    /// <summary>The pixels of the rectangle [x0, x1) × [y0, y1) that match.</summary>
    public int Count(int x0, int x1, int y0, int y1, Func<Color, bool> match) => GameWindow.Count(m_Image, x0, x1, y0, y1, match);

    public void Dispose() => Raylib.UnloadImage(m_Image);
}
