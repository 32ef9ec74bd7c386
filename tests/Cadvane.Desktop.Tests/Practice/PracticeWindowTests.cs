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
        var environment = GameWindow.Environment(m_Folder);

        var end = Path.Combine(m_Folder, "end.png");
        using var game = ProbeProcess.StartGame($"--autoplay --end-screenshot '{end}'", TimeSpan.FromMinutes(2), environment);
        using (var x = Xdotool.On(game.WaitFor("display ")))
        {
            x.Send("search --sync --onlyvisible --name Cadvane windowfocus");
            GameWindow.ToChooser(x);
            GameWindow.Click(x, 2.5, 340, 176);   // the first song, 1:04 long
            GameWindow.WaitForStill(x);

            // Ten steps up to 1.5x; practice on, its start moved on eleven steps of 5 s to 0:55.
            x.Send("key --delay 120 " + string.Join(' ', Enumerable.Repeat("bracketright", 10)) + " p " + string.Join(' ', Enumerable.Repeat("period", 11)));
            x.Sync();
            GameWindow.Click(x, 3.0, 910, 600);   // Play
        }

        Assert.True(game.WaitForExit() == 0, game.Describe());
        Assert.True(File.Exists(end), game.Describe());

        // The end panel's yellow line at its top right: "Practice: no best score".
        var shot = Raylib.LoadImage(end);
        try
        {
            Assert.True(GameWindow.Count(shot, 940, 1180, 141, 169, c => c.R > 200 && c.G > 150 && c.B < 110) > 400, "no line saying no best score was kept");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }


}
