using Cadvane.Desktop.Tests.Platform;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Practice;

/// <summary>
/// The real program in a window: in the song chooser the player sets the rate and a practice start
/// with the keyboard, presses play, and the bot plays from there to the end panel, which says no
/// best score was kept.
/// </summary>
public sealed class PracticeWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-practice-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void A_practice_at_one_and_a_half_times_set_in_the_chooser_plays_to_an_end_panel_that_keeps_no_best()
    {
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = m_Folder };
        Directory.CreateDirectory(Path.Combine(m_Folder, "cadvane"));
        File.WriteAllText(Path.Combine(m_Folder, "cadvane", "settings.json"), "{\"ADS_GDPR_CONSENT\":1,\"ADS_CCPA_CONSENT\":1}");

        var end = Path.Combine(m_Folder, "end.png");
        using var game = ProbeProcess.StartGame($"--autoplay --end-screenshot '{end}'", TimeSpan.FromMinutes(2), environment);
        using (var x = Xdotool.On(game.WaitFor("display ")))
        {
            x.Send("search --sync --name Cadvane windowfocus");
            Click(x, 4.0, 640, 460);   // Start
            Click(x, 2.5, 640, 360);   // Play
            Click(x, 2.5, 640, 480);   // Free Play
            Click(x, 2.5, 640, 440);   // Choose a Song
            Click(x, 2.5, 340, 176);   // the first song, 1:04 long
            Thread.Sleep(500);

            // Ten steps up to 1.5x; practice on, its start moved on eleven steps of 5 s to 0:55.
            x.Send("key --delay 120 " + string.Join(' ', Enumerable.Repeat("bracketright", 10)) + " p " + string.Join(' ', Enumerable.Repeat("period", 11)));
            Click(x, 3.0, 910, 600);   // Play
        }

        Assert.True(game.WaitForExit() == 0, game.Describe());
        Assert.True(File.Exists(end), game.Describe());

        // The end panel's yellow line under the records: "Practice: no best score".
        var shot = Raylib.LoadImage(end);
        try
        {
            Assert.True(Count(shot, 480, 800, 530, 560, c => c.R > 200 && c.G > 150 && c.B < 110) > 400, "no line saying no best score was kept");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    private static void Click(Xdotool mouse, double wait, int x, int y)
    {
        Thread.Sleep(TimeSpan.FromSeconds(wait));
        mouse.Send($"mousemove {x} {y} mousedown 1 sleep 0.08 mouseup 1");
    }

    private static int Count(Image image, int x0, int x1, int y0, int y1, Func<Color, bool> match)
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
