using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// What the tests of the real program in a window share: a config folder of its own (consent
/// answered, so no dialog covers the play), the player's way through the menus by mouse and keys,
/// each step taken once the window shows it can be, and counting a screenshot's pixels.
/// </summary>
internal static class GameWindow
{
    /// <summary>The fill of the menus' buttons and of the focused entry.</summary>
    public static readonly (int R, int G, int B) Orange = (235, 122, 31);

    // A busy machine (other builds beside the tests) can take seconds over a step; a step that never comes fails here.
    private static readonly TimeSpan s_StepLimit = TimeSpan.FromSeconds(40);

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
    /// (640 + x, 360 - y). Each click waits for its button to be drawn with the menu panels' fades over.
    /// </summary>
    public static void ToChooser(Xdotool mouse)
    {
        Click(mouse, 640, 460, Orange);
        Click(mouse, 640, 360, Orange);
        Click(mouse, 640, 480, Orange);
        Click(mouse, 640, 440, Orange);
    }

    /// <summary>
    /// A click on the button at (x, y) once the window shows one there (of <paramref name="colour"/>
    /// when given, else any strongly coloured one) and has stopped changing around it, held for a
    /// moment as a finger does: the window library sees the button's state at each poll, and a
    /// press and release sent at once could fall between two polls. Returns once it has been played.
    /// </summary>
    public static void Click(Xdotool mouse, int x, int y, (int R, int G, int B)? colour = null)
    {
        WaitForButton(mouse, x, y, colour);
        mouse.Send($"mousemove {x} {y} mousedown 1 sleep 0.2 mouseup 1");
        mouse.Sync();
    }

    /// <summary>As <see cref="Click(Xdotool, int, int, ValueTuple{int, int, int}?)"/>: the window is watched, so the time once guessed for the step is not needed.</summary>
    public static void Click(Xdotool mouse, double wait, int x, int y)
    {
        _ = wait;
        Click(mouse, x, y);
    }

    /// <summary>
    /// Waits until a button is drawn at (x, y), its fill (of <paramref name="colour"/>, or any strong
    /// colour: the panels behind the buttons are dark or grey) around its caption, and the window
    /// has stopped changing there.
    /// </summary>
    public static void WaitForButton(Xdotool mouse, int x, int y, (int R, int G, int B)? colour = null)
    {
        Func<Color, bool> fill = colour is { } c ? p => Near(p, c) : Saturated;
        var what = colour is { } k ? $"a button of ({k.R}, {k.G}, {k.B}) at ({x}, {y})" : $"a button at ({x}, {y})";
        mouse.Screen.WaitUntilSettled(x - 40, x + 40, y - 6, y + 6, shot => shot.Count(fill) > shot.Length / 5, s_StepLimit, what);
    }

    /// <summary>Waits until the window has stopped changing: every fade over, every key played drawn.</summary>
    public static void WaitForStill(Xdotool mouse) =>
        mouse.Screen.WaitUntilSettled(0, 1280, 0, 720, shot => shot.Any(c => c.R + c.G + c.B > 120), s_StepLimit, "a still picture");

    /// <summary>A key tapped once the window is still, held for a moment as a finger does; returns once it has been played.</summary>
    public static void Tap(Xdotool keys, string key)
    {
        WaitForStill(keys);
        keys.Send($"keydown {key} sleep 0.08 keyup {key}");
        keys.Sync();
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

    private static bool Near(Color c, (int R, int G, int B) colour) =>
        Math.Abs(c.R - colour.R) <= 24 && Math.Abs(c.G - colour.G) <= 24 && Math.Abs(c.B - colour.B) <= 24;

    private static bool Saturated(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 80 && c.R + c.G + c.B > 180;
}
