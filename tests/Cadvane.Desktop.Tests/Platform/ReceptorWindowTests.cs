using Raylib_cs;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>The real program in a real window: a lane key held down with xdotool lights that lane's receptor, and only that one.</summary>
public sealed class ReceptorWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-receptor-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void AHeldLaneKeyLightsItsReceptorInTheLanesColour()
    {
        var environment = GameWindow.Environment(m_Folder);
        var shot = Path.Combine(m_Folder, "held.png");
        using var game = ProbeProcess.StartGame($"--song \"First Steps\" --screenshot '{shot}' --at 5", TimeSpan.FromMinutes(2), environment);
        using (var keys = Xdotool.On(game.WaitFor("display ")))
        {
            keys.Send("search --sync --onlyvisible --name Cadvane windowfocus");
            // Once the play field is drawn (its bright hit line), the key goes down: held from before the
            // screenshot (5 s after the window opened) to well after it; xdotool plays the sleep itself.
            keys.Screen.WaitUntilSettled(440, 840, 626, 634, shot => shot.Count(c => c.R + c.G + c.B > 600) > 100, TimeSpan.FromSeconds(40), "the hit line");
            keys.Send("keydown f sleep 8 keyup f");
            game.WaitFor($"[info] Screenshot written to {shot}.", inErrors: true);
        }

        File.Copy(shot, Path.Combine(Path.GetTempPath(), "cadvane-receptor-held.png"), overwrite: true);
        var image = Raylib.LoadImage(shot);
        try
        {
            // Four lanes 96 px apart centred on x 640, the hit line at y 630: lane 2 (F) is the
            // default skin's inner pink, lit; lane 1 (D) and lane 4 (K), outer lanes, are not lit.
            static bool Pink(Color c) => c.R > 200 && c.G < 140 && c.B > 150;
            static bool Cyan(Color c) => c.B > 220 && c.G > 170 && c.R < 130;
            var held = GameWindow.Count(image, 560, 624, 632, 650, Pink);
            Assert.True(held > 500, $"the held lane's receptor shows {held} lit pixels");
            Assert.True(GameWindow.Count(image, 464, 528, 632, 650, Cyan) < 40, "an idle lane's receptor is lit");
            Assert.True(GameWindow.Count(image, 752, 816, 632, 650, Cyan) < 40, "an idle lane's receptor is lit");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
