/*
 * Runs the game with a temporary song folder and checks which picture SongPictureView shows for
 * the selected song. Each case writes the same files but different picture tags, selects the song
 * in the chooser, runs a tick and reads the view. It then selects another row and comes back, so
 * that the log shows whether a refusal is repeated.
 */
using Cadvane.App.Library;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Logging;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>The selected song's picture in the chooser: found inside its folder, refused with one line when it leads elsewhere.</summary>
public sealed class SongPictureTests
{
    /// <summary>
    /// Picture tags, the file name shown (empty for none) and a part of the expected warning (null
    /// for no warning). In the third row the missing background gives way to the banner without a
    /// warning, whereas a missing background alone is reported.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "#BACKGROUND:bg.png;", "bg.png", null },
        { "#BANNER:Banner.JPG;", "Banner.JPG", null },
        { "#BACKGROUND:gone.png;#BANNER:bg.png;", "bg.png", null },
        { "#BACKGROUND:../outside.png;", string.Empty, "climbs out of the song folder" },
        { "#BACKGROUND:link.png;", string.Empty, "leads outside the song folder" },
        { "#BACKGROUND:missing.png;", string.Empty, "the file does not exist" },
        { "#BACKGROUND:movie.avi;", string.Empty, "only PNG and JPEG pictures are shown" },
        { string.Empty, string.Empty, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSelectedSongShowsThePictureItNamesInsideItsFolder(string tags, string shown, string? refusal)
    {
        using var tree = new SongTree();
        // This file exists, so the "../" and link cases are refused for where they lead, not
        // because nothing is there.
        tree.WriteBytes("pack/outside.png", new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        tree.WriteBytes("pack/song/bg.png", new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        tree.WriteBytes("pack/song/Banner.JPG", new byte[] { 0xFF, 0xD8, 0xFF });
        tree.WriteBytes("pack/song/movie.avi", new byte[] { 1 });
        tree.Link("pack/song/link.png", tree.PathOf("pack/outside.png"));
        tree.Write("pack/song/s.sm", $"#TITLE:Pictured;{tags}#MUSIC:s.wav;#OFFSET:0;#BPMS:0=120;#NOTES:dance-single::Easy:1:0,0,0,0,0:\n1000\n0100\n0010\n0001\n;");
        tree.Wav("pack/song/s.wav");
        var options = tree.Options();
        // Takes folders and builder from the tree but the real SongFormats.Default, because the
        // tree's fake reader does not understand #TITLE tags.
        var rig = new ContentRig(new SongLibraryOptions { Folders = options.Folders, Formats = SongFormats.Default, BuildAsset = options.BuildAsset, Environment = options.Environment });
        rig.GoToGame();
        var chooser = rig.Find<SongChooserPanel>();
        var view = rig.Find<SongPictureView>();

        var at = ChooserRows.IndexOf(chooser, "Pictured [dance-single Easy]");
        chooser.Select(at);
        rig.Tick();
        Assert.Equal(shown, view.Shown is null ? string.Empty : Path.GetFileName(view.Shown));
        if (view.Shown is { } path)
        {
            // The comparison above sees only the file name; this one proves that the path lies
            // under the song's folder.
            Assert.StartsWith(Path.GetFullPath(tree.PathOf("pack/song")), path, StringComparison.Ordinal);
        }

        // Selected again, a refused picture is not told twice.
        chooser.Select(0);
        rig.Tick();
        chooser.Select(at);
        rig.Tick();
        // The match is case-sensitive, so the title "Pictured" alone does not count as a hit.
        var told = rig.World.Log.Lines.Where(l => l.Level >= LogLevel.Warning && l.Message.Contains("picture", StringComparison.Ordinal)).ToArray();
        // Counted after two selections of the same song: one line for a refusal, none otherwise.
        Assert.Equal(refusal is null ? 0 : 1, told.Length);
        if (refusal is not null)
        {
            Assert.Contains(refusal, told[0].Message, StringComparison.Ordinal);
            Assert.Contains("s.sm", told[0].Message, StringComparison.Ordinal);
        }
    }
}
