using System.Text;
using Cadvane.Desktop.Tests.Platform;
using Cadvane.Testing;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Library;

/// <summary>
/// The real program in a window with a folder of songs: in the chooser the player types a search,
/// the list shows only the song it finds, the arrow key selects it (highlighted) and Enter plays it.
/// </summary>
public sealed class ChooserSearchWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-search-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void A_search_typed_in_the_chooser_leaves_one_song_that_the_keyboard_selects_and_plays()
    {
        var songs = Path.Combine(m_Folder, "songs");
        foreach (var title in new[] { "Apple Pie", "Banana Split", "Blueberry Jam", "Cherry Tart" })
        {
            Song(Path.Combine(songs, title), title);
        }

        var environment = GameWindow.Environment(m_Folder, data: true);
        var chooserShot = Path.Combine(m_Folder, "chooser.png");
        var end = Path.Combine(m_Folder, "end.png");
        using var game = ProbeProcess.StartGame($"--songs '{songs}' --autoplay --screenshot '{chooserShot}' --at 30 --end-screenshot '{end}'", TimeSpan.FromMinutes(2), environment);
        using (var x = Xdotool.On(game.WaitFor("display ")))
        {
            x.Send("search --sync --onlyvisible --name Cadvane windowfocus");
            GameWindow.ToChooser(x);
            game.WaitFor("[info] Selected '", inErrors: true);

            x.Send("type --delay 150 BLUE");
            game.WaitFor("[info] Search \"BLUE\": 1 of 7 songs shown.", inErrors: true);
            x.Send("key --delay 150 Down");
            game.WaitFor("[info] Selected 'Blueberry Jam", inErrors: true);

            // The screenshot of the chooser as it stands, then Enter plays the song.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(chooserShot) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(chooserShot), game.Describe());
            Thread.Sleep(300);
            x.Send("key Return");
            game.WaitFor("[info] Play of 'Blueberry Jam", inErrors: true);
        }

        Assert.True(game.WaitForExit() == 0, game.Describe());
        Assert.True(File.Exists(end), game.Describe());

        var shot = Raylib.LoadImage(chooserShot);
        try
        {
            // One entry, highlighted, at the top of the list; none of the other six below it.
            Assert.True(GameWindow.Count(shot, 100, 580, 142, 210, c => c.R > 190 && c.G is > 100 and < 175 && c.B < 90) > 8000, "the found song is not highlighted at the top of the list");
            Assert.True(GameWindow.Count(shot, 100, 580, 224, 580, c => Math.Abs(c.R - 46) < 12 && Math.Abs(c.G - 92) < 12 && Math.Abs(c.B - 184) < 12) < 200, "other songs are still listed");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    // A song folder: a StepMania chart of a few taps over a short tone.
    private static void Song(string folder, string title) =>
        TestCharts.SongFolder(folder, TestCharts.StepMania(title, "song.wav", "0000\n0000\n1000\n0100\n,\n0010\n0001\n0000\n0000\n", tags: "#ARTIST:Test;\n"), seconds: 5);
}
