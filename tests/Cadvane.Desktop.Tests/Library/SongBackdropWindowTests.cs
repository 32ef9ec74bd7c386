using Cadvane.Desktop.Tests.Platform;
using Cadvane.Testing;
using Raylib_cs;

namespace Cadvane.Desktop.Tests.Library;

/// <summary>
/// The real program in a window playing a song whose chart names a bright green background: once
/// its notes are drawn, the picture shows dimmed beside the lanes at the stored dim, and not at all at 100 %.
/// </summary>
public sealed class SongBackdropWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-backdrop-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowTheory]
    [InlineData(null)]
    [InlineData(100)]
    public void The_playing_songs_picture_shows_dimmed_behind_the_lanes_and_none_at_full_dim(int? dim)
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

        // An empty measure, then ten of one note a beat, lanes in turn: twenty seconds of play at 120 BPM.
        var rows = "0000\n0000\n0000\n0000\n" + string.Concat(Enumerable.Repeat(",\n" + TestCharts.FourTaps, 10));
        TestCharts.SongFolder(song, TestCharts.StepMania("Green Field", "song.wav", rows, difficulty: "Easy", tags: "#BACKGROUND:bg.png;\n"), seconds: 24);
        var environment = GameWindow.Environment(m_Folder, data: true);
        if (dim is { } stored)
        {
            File.WriteAllText(Path.Combine(m_Folder, "cadvane", "settings.json"), $"{{\"ADS_GDPR_CONSENT\":1,\"ADS_CCPA_CONSENT\":1,\"BACKGROUND_DIM\":{stored}}}");
        }

        using var game = ProbeProcess.StartGame($"--songs '{Path.GetDirectoryName(song)}' --song 'Green Field [dance-single Easy]' --autoplay", TimeSpan.FromMinutes(2), environment);
        var screen = new XScreen(game.WaitFor("display "));

        // The moment a note (the bars skin's cyan) is drawn on the lanes, above the hit line, the song is under way: that look is judged.
        var look = screen.WaitUntilShown(0, 1280, 0, 720, shot => Lanes(shot).Count(c => c.B > 200 && c.G > 150 && c.R < 140) > 200, TimeSpan.FromSeconds(90), "a note on the lanes");
        Keep(look, Path.Combine(Path.GetTempPath(), $"cadvane-backdrop-{dim ?? 80}.png"));
        var green = look.Count(c => c.G > c.R + 30 && c.G > c.B + 20);
        if (dim is null)
        {
            // At the default 80 %, the picture fills what the lanes and panels leave free, a fifth of
            // its green over the plain background (14, 16, 28): about (11, 64, 22).
            var dimmed = look.Count(c => Math.Abs(c.R - 11) <= 12 && Math.Abs(c.G - 64) <= 14 && Math.Abs(c.B - 22) <= 12);
            Assert.True(dimmed > 40000, $"{dimmed} pixels of the dimmed picture beside the lanes ({green} green ones). {game.Describe()}");
        }
        else
        {
            Assert.True(green < 3000, $"{green} green pixels at a dim of 100 %. {game.Describe()}");
        }
    }

    /// <summary>The pixels of the middle columns, where the four lanes lie, above the hit line.</summary>
    private static IEnumerable<Color> Lanes(Color[] look) =>
        look.Where((_, i) => i % 1280 is >= 450 and < 830 && i / 1280 < 600);

    /// <summary>The look as a PNG beside the other tests' screenshots, for a person to see what was judged.</summary>
    private static void Keep(Color[] look, string path)
    {
        var image = Raylib.GenImageColor(1280, 720, Color.Black);
        try
        {
            for (var i = 0; i < look.Length; i++)
            {
                Raylib.ImageDrawPixel(ref image, i % 1280, i / 1280, look[i]);
            }

            Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
