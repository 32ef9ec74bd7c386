using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// Reads the virtual screen's pixels from the test process, so a test can wait until the window
/// shows what it needs (a button drawn, a fade over) instead of sleeping for a guessed time. The
/// display is open only while a wait runs: the display library ends a process whose connection
/// dies, and the screen goes when the program in it ends.
/// </summary>
internal sealed class XScreen
{
    private const int c_ZPixmap = 2;
    private static readonly TimeSpan s_Poll = TimeSpan.FromMilliseconds(120);

    private readonly string m_DisplayLine;

    /// <param name="displayLine">A probe's "display &lt;display&gt; [&lt;authority file&gt;]" line.</param>
    public XScreen(string displayLine) => m_DisplayLine = displayLine;

    /// <summary>
    /// Polls the rectangle until <paramref name="shows"/> holds and three looks in a row are the same:
    /// the window has drawn it and no fade or key's effect is under way. Fails, saying what was
    /// seen and naming <paramref name="what"/>, once <paramref name="limit"/> has passed.
    /// </summary>
    public void WaitUntilSettled(int x0, int x1, int y0, int y1, Func<Color[], bool> shows, TimeSpan limit, string what)
    {
        var display = XDisplay.Open(m_DisplayLine);
        try
        {
            WaitUntilSettled(display, x0, x1, y0, y1, shows, limit, what);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Polls the rectangle until one look at it satisfies <paramref name="shows"/> (moving pictures
    /// too: a song under way) and gives that look, row by row; fails, naming <paramref name="what"/>,
    /// once <paramref name="limit"/> has passed.
    /// </summary>
    public Color[] WaitUntilShown(int x0, int x1, int y0, int y1, Func<Color[], bool> shows, TimeSpan limit, string what)
    {
        var display = XDisplay.Open(m_DisplayLine);
        try
        {
            var deadline = Stopwatch.StartNew();
            while (true)
            {
                var now = Grab(display, x0, x1, y0, y1);
                if (now.Length > 0 && shows(now))
                {
                    return now;
                }

                Assert.True(deadline.Elapsed < limit, $"The window did not show {what} within {limit.TotalSeconds:0} s; the middle of [{x0}, {x1}) × [{y0}, {y1}) shows {Middle(now)}.");
                Thread.Sleep(s_Poll);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static void WaitUntilSettled(nint display, int x0, int x1, int y0, int y1, Func<Color[], bool> shows, TimeSpan limit, string what)
    {
        var deadline = Stopwatch.StartNew();
        var last = Grab(display, x0, x1, y0, y1);
        var still = 0;
        while (true)
        {
            Thread.Sleep(s_Poll);
            var now = Grab(display, x0, x1, y0, y1);
            still = now.Length > 0 && Same(now, last) && shows(now) ? still + 1 : 0;
            if (still == 2)
            {
                return;
            }

            Assert.True(deadline.Elapsed < limit, $"The window did not settle showing {what} within {limit.TotalSeconds:0} s; the middle of [{x0}, {x1}) × [{y0}, {y1}) shows {Middle(now)}.");
            last = now;
        }
    }

    /// <summary>The colours of the rectangle [x0, x1) × [y0, y1), clipped to the screen, row by row.</summary>
    private static Color[] Grab(nint display, int x0, int x1, int y0, int y1)
    {
        var (width, height) = (XDisplayWidth(display, 0), XDisplayHeight(display, 0));
        x0 = Math.Clamp(x0, 0, width);
        x1 = Math.Clamp(x1, x0, width);
        y0 = Math.Clamp(y0, 0, height);
        y1 = Math.Clamp(y1, y0, height);
        var (w, h) = (x1 - x0, y1 - y0);
        if (w == 0 || h == 0)
        {
            return [];
        }

        var image = XGetImage(display, XDefaultRootWindow(display), x0, y0, (uint)w, (uint)h, nuint.MaxValue, c_ZPixmap);
        if (image == 0)
        {
            return [];
        }

        try
        {
            var colours = new Color[w * h];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var p = XGetPixel(image, x, y);
                    colours[(y * w) + x] = new Color((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                }
            }

            return colours;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    private static bool Same(Color[] a, Color[] b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }

        for (var i = 0; i < a.Length; i++)
        {
            if (a[i].R != b[i].R || a[i].G != b[i].G || a[i].B != b[i].B)
            {
                return false;
            }
        }

        return true;
    }

    private static string Middle(Color[] colours) =>
        colours.Length == 0 ? "nothing" : colours[colours.Length / 2] is var c ? $"({c.R}, {c.G}, {c.B})" : string.Empty;

    [DllImport(XDisplay.X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(XDisplay.X11)]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport(XDisplay.X11)]
    private static extern int XDisplayWidth(nint display, int screen);

    [DllImport(XDisplay.X11)]
    private static extern int XDisplayHeight(nint display, int screen);

    [DllImport(XDisplay.X11)]
    private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [DllImport(XDisplay.X11)]
    private static extern nuint XGetPixel(nint image, int x, int y);

    [DllImport(XDisplay.X11)]
    private static extern int XDestroyImage(nint image);
}
