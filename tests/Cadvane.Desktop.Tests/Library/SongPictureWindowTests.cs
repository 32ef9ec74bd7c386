/*
 * Writes a song folder with a plain green picture, starts the game on it, and steers the chooser
 * by keyboard until that song is selected. Each wait for a log line holds back the next keys until
 * the game has caught up. The screenshot the game saves is then loaded and its green pixels are
 * counted.
 */
using System.Text;
using Cadvane.Desktop.Tests.Platform;
using Cadvane.Testing;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Library;

/// <summary>The real program in a window: the selected song's background picture, a PNG in its folder, is drawn behind its details.</summary>
public sealed class SongPictureWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-picture-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void The_selected_songs_background_is_drawn_behind_its_details()
    {
        var song = Path.Combine(m_Folder, "songs", "Green Field");
        // The picture is exported before SongFolder runs, so the folder has to exist already.
        Directory.CreateDirectory(song);
        var picture = Raylib.GenImageColor(64, 36, new Color(0, 255, 0, 255));
        try
        {
            Assert.True(Raylib.ExportImage(picture, Path.Combine(song, "bg.png")));
        }
        finally
        {
            Raylib.UnloadImage(picture);
        }

        TestCharts.SongFolder(song, TestCharts.StepMania("Green Field", "song.wav", difficulty: "Easy", tags: "#BACKGROUND:bg.png;\n"), seconds: 3);

        var shotFile = Path.Combine(m_Folder, "chooser.png");
        // The game gets the parent "songs" folder, not the song's own. It is disposed when the
        // test method ends, before Dispose deletes the folder.
        using var game = ProbeProcess.StartGame($"--songs '{Path.GetDirectoryName(song)}' --screenshot '{shotFile}' --at 20", TimeSpan.FromMinutes(2), GameWindow.Environment(m_Folder, data: true));
        using (var x = Xdotool.On(game.WaitFor("display ")))
        {
            x.Send("search --sync --onlyvisible --name Cadvane windowfocus");
            GameWindow.ToChooser(x);
            game.WaitFor("[info] Selected '", inErrors: true);
            x.Send("type --delay 150 GREEN");
            game.WaitFor("[info] Search \"GREEN\": 1 of", inErrors: true);
            x.Send("key --delay 150 Down");
            game.WaitFor("[info] Selected 'Green Field", inErrors: true);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Gives up after 60 seconds, so a missing screenshot fails the assertion below with
            // the game's output instead of hanging.
            while (!File.Exists(shotFile) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(shotFile), game.Describe());
            // A file exists as soon as it is created, so the pause leaves time for its contents to
            // be written.
            Thread.Sleep(300);
        }

        var shot = Raylib.LoadImage(shotFile);
        try
        {
            // The picture, dimmed, fills the details' area: green well above red and blue there.
            var green = GameWindow.Count(shot, 640, 1180, 140, 460, c => c.G > c.R + 40 && c.G > c.B + 30);
            // The box is 540 × 320, about 172,800 pixels, so roughly 35 % must be green; text and
            // panels may cover the rest.
            Assert.True(green > 60000, $"{green} green pixels behind the details; the picture is not drawn. {game.Describe()}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
