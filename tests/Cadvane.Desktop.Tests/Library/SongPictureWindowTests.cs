using System.Text;
using Cadvane.Desktop.Tests.Platform;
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

        File.WriteAllText(Path.Combine(song, "song.sm"),
            "#TITLE:Green Field;\n#MUSIC:song.wav;\n#BACKGROUND:bg.png;\n#OFFSET:0;\n#BPMS:0=120;\n#NOTES:\n dance-single:\n :\n Easy:\n 1:\n 0,0,0,0,0:\n1000\n0100\n0010\n0001\n;\n");
        Wav(Path.Combine(song, "song.wav"));

        var shotFile = Path.Combine(m_Folder, "chooser.png");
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
            while (!File.Exists(shotFile) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(shotFile), game.Describe());
            Thread.Sleep(300);
        }

        var shot = Raylib.LoadImage(shotFile);
        try
        {
            // The picture, dimmed, fills the details' area: green well above red and blue there.
            var green = GameWindow.Count(shot, 640, 1180, 140, 460, c => c.G > c.R + 40 && c.G > c.B + 30);
            Assert.True(green > 60000, $"{green} green pixels behind the details; the picture is not drawn. {game.Describe()}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>A quiet tone of <paramref name="seconds"/> as a 16-bit mono WAV file.</summary>
    internal static void Wav(string path, int seconds = 3)
    {
        const int rate = 22050;
        var frames = rate * seconds;
        using var data = new MemoryStream();
        using (var w = new BinaryWriter(data, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + (frames * 2));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            for (var i = 0; i < frames; i++)
            {
                w.Write((short)(Math.Sin(i * 0.06) * 2000));
            }
        }

        File.WriteAllBytes(path, data.ToArray());
    }
}
