using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// What the tests of the real program in a window share: a config folder of its own (consent
/// answered, so no dialog covers the play), the player's way through the menus by mouse, and
/// counting a screenshot's pixels.
/// </summary>
internal static class GameWindow
{
    /// <summary>The program's environment: its settings (and, with <paramref name="data"/>, its data and state) under <paramref name="folder"/>.</summary>
    public static Dictionary<string, string> Environment(string folder, bool data = false)
    {
        Directory.CreateDirectory(Path.Combine(folder, "cadvane"));
        File.WriteAllText(Path.Combine(folder, "cadvane", "settings.json"), "{\"ADS_GDPR_CONSENT\":1,\"ADS_CCPA_CONSENT\":1}");
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = folder };
        if (data)
        {
            environment["XDG_DATA_HOME"] = folder;
            environment["XDG_STATE_HOME"] = folder;
        }

        return environment;
    }

    /// <summary>
    /// From the start-up scene to the song chooser: Start, Play, Free Play, Choose a Song. The
    /// window is at its reference size, so a button at canvas (x, y) from the centre, y up, is at
    /// (640 + x, 360 - y). The start-up scene routes after 2.3 s; each menu panel fades.
    /// </summary>
    public static void ToChooser(Xdotool mouse)
    {
        Click(mouse, 4.0, 640, 460);
        Click(mouse, 2.5, 640, 360);
        Click(mouse, 2.5, 640, 480);
        Click(mouse, 2.5, 640, 440);
    }

    /// <summary>
    /// A click after <paramref name="wait"/> seconds, held for a moment as a finger does: the window
    /// library sees the button's state at each poll, and a press and release sent at once could
    /// fall between two polls.
    /// </summary>
    public static void Click(Xdotool mouse, double wait, int x, int y)
    {
        Thread.Sleep(TimeSpan.FromSeconds(wait));
        mouse.Send($"mousemove {x} {y} mousedown 1 sleep 0.08 mouseup 1");
    }

    /// <summary>The pixels of the rectangle [x0, x1) × [y0, y1) that match.</summary>
    public static int Count(Image image, int x0, int x1, int y0, int y1, Func<Color, bool> match)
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
