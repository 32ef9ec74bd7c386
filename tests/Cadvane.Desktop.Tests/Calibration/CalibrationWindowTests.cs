using System.Diagnostics;
using Cadvane.Desktop.Tests.Platform;
using Raylib_cs;
using Xunit.Abstractions;

namespace Cadvane.Desktop.Tests.Calibration;

/// <summary>
/// The real program opened on its calibration scene: Space is pressed with real key events on
/// every beat of the click track, and the screenshot shows a tick for the presses on the offset
/// axis, the median and the spread, and the choices.
/// </summary>
public sealed class CalibrationWindowTests : IDisposable
{
    // The click track's layout: the counted beats start four beats after the first count-in click.
    private const double c_Period = 0.6;
    private const double c_FirstBeat = 4 * c_Period;
    private const int c_Beats = 20;

    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-calibration-").FullName;
    private readonly ITestOutputHelper m_Output;

    public CalibrationWindowTests(ITestOutputHelper output) => m_Output = output;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void PressesOnTheClicksShowAsTicksWithTheirMedian()
    {
        Assert.True(ProbeProcess.OnPath("xdotool"), "xdotool is not installed (see .ci/desktop-deps)");
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = m_Folder };
        var shotPath = Path.Combine(m_Folder, "calibration.png");
        using var game = ProbeProcess.StartGame($"--scene Calibration --screenshot '{shotPath}' --at 24", TimeSpan.FromSeconds(90), environment);
        var display = game.WaitFor("display ");
        using (var focus = Xdotool.On(display))
        {
            focus.Send("search --sync --onlyvisible --name Cadvane windowfocus");
        }

        var keyboard = XTestKeyboard.On(display);
        var space = keyboard.Code("space");
        var spare = keyboard.Code("x");
        keyboard.Press(spare);
        keyboard.Release(spare);

        // The game logs the first count-in click as it sounds: the beats follow at known times.
        game.WaitFor("[info] Calibration step 1 of 2", inErrors: true);
        var origin = Now();
        for (var k = 0; k < c_Beats; k++)
        {
            var target = origin + c_FirstBeat + (k * c_Period);
            while (Now() < target - 0.002)
            {
                Thread.Sleep(1);
            }

            while (Now() < target)
            {
                Thread.SpinWait(20);
            }

            keyboard.Press(space);
            Thread.Sleep(40);
            keyboard.Release(space);
        }

        game.WaitFor($"[info] Screenshot written to {shotPath}.", inErrors: true);

        // Enter applies the median: it is stored in the player's settings file.
        var enter = keyboard.Code("Return");
        keyboard.Press(enter);
        Thread.Sleep(60);
        keyboard.Release(enter);
        var settings = Path.Combine(m_Folder, "cadvane", "settings.json");
        var stored = string.Empty;
        game.WaitUntil(() => (stored = File.Exists(settings) ? File.ReadAllText(settings) : string.Empty).Contains("AUDIO_OFFSET_MS", StringComparison.Ordinal), "the offset stored in the settings file");

        keyboard.Dispose();
        m_Output.WriteLine($"settings: {stored}");
        Assert.True(File.Exists(shotPath), game.Describe());
        var offset = System.Text.Json.JsonDocument.Parse(stored).RootElement.GetProperty("AUDIO_OFFSET_MS").GetInt32();
        Assert.InRange(offset, -30, 30);
        var kept = Path.Combine(Path.GetTempPath(), "cadvane-calibration-window.png");
        File.Copy(shotPath, kept, overwrite: true);
        m_Output.WriteLine($"screenshot kept at {kept}");

        var shot = Raylib.LoadImage(shotPath);
        try
        {
            // Canvas (x, y) from the centre, y up, is pixel (640 + x, 360 - y). The ticks stand on the
            // axis at y = -70, 2 px per ms: presses sent on the beats land within 30 ms of the middle,
            // where the median stored from the same presses puts them (the ticks' mean and the median
            // part by a few ms when a loaded machine sends one or two presses late).
            var (ticks, meanX) = Green(shot, 320, 960, 416, 444);
            m_Output.WriteLine($"tick pixels {ticks}, mean x {meanX:0.0}");
            Assert.True(ticks >= 5 * 28, $"too few tick pixels on the axis ({ticks})");
            Assert.InRange(meanX, 640 - 60, 640 + 60);
            Assert.InRange(meanX, 640 + (2 * offset) - 30, 640 + (2 * offset) + 30);

            // The median and the spread in the accent colour, the choices below them, Apply focused.
            Assert.True(Count(shot, 220, 620, 528, 562, c => c.R > 200 && c.G > 150 && c.B < 120) > 60, "no median shown");
            Assert.True(Count(shot, 660, 1060, 528, 562, c => c.R > 200 && c.G > 150 && c.B < 120) > 60, "no spread shown");
            Assert.True(Count(shot, 230, 450, 615, 665, c => c.R > 200 && c.G > 130 && c.G < 180 && c.B < 80) > 5_000, "Apply is not shown focused");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static (int Count, double MeanX) Green(Image image, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        var sum = 0.0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.G > 200 && c.R < 120 && c.B > 100 && c.B < 180)
                {
                    count++;
                    sum += x;
                }
            }
        }

        return (count, count == 0 ? 0 : sum / count);
    }

    private static int Count(Image image, int x0, int x1, int y0, int y1, Func<Color, bool> match) => GameWindow.Count(image, x0, x1, y0, y1, match);
}
