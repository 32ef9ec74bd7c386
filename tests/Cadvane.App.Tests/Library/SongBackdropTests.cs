using Cadvane.App.Library;
using Cadvane.App.Settings;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>The playing song's picture behind the lanes: dimmed by the stored setting, on the lowest layer, gone at 100 % and after the song.</summary>
public sealed class SongBackdropTests
{
    public static TheoryData<string, int?, string, float> Cases => new()
    {
        // the chart's picture tag, the stored dim (none: the default), the picture shown, its alpha
        { "#BACKGROUND:bg.png;", null, "bg.png", 0.2f },
        { "#BACKGROUND:bg.png;", 0, "bg.png", 1f },
        { "#BACKGROUND:bg.png;", 35, "bg.png", 0.65f },
        { "#BACKGROUND:bg.png;", 100, string.Empty, 0f },
        { "#BACKGROUND:missing.png;", 0, string.Empty, 0f },
        { string.Empty, 0, string.Empty, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePlayingSongsPictureIsShownDimmedBehindEverything(string tags, int? dim, string shown, float alpha)
    {
        using var tree = new SongTree();
        tree.WriteBytes("pack/song/bg.png", new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        tree.Write("pack/song/s.sm", $"#TITLE:Pictured;{tags}#MUSIC:s.wav;#OFFSET:0;#BPMS:0=120;#NOTES:dance-single::Easy:1:0,0,0,0,0:\n1000\n0100\n0010\n0001\n;");
        tree.Wav("pack/song/s.wav");
        var options = tree.Options();
        var rig = new ContentRig(new SongLibraryOptions { Folders = options.Folders, Formats = SongFormats.Default, BuildAsset = options.BuildAsset, Environment = options.Environment });
        if (dim is { } stored)
        {
            GameSettings.BackgroundDim.Store(rig.World.Settings, stored);
        }

        rig.GoToGame();
        var backdrop = rig.Find<SongBackdrop>();
        Assert.Null(backdrop.Shown);
        var chooser = rig.Find<SongChooserPanel>();
        chooser.Select(ChooserRows.IndexOf(chooser, "Pictured [dance-single Easy]"));
        rig.RunUntil(() => !rig.Find<SelectedSongPanel>().SelectedSong!.IsLoading, 60);
        rig.Click("Play");
        rig.Run(0.2);

        Assert.Equal(shown, backdrop.Shown is null ? string.Empty : Path.GetFileName(backdrop.Shown));
        var picture = backdrop.picture!;
        if (shown.Length > 0)
        {
            Assert.Equal(alpha, picture.Colour.A, 3);
            Assert.Equal(ShapeKind.Backdrop, picture.Kind);

            // Under every other look of the field: lanes, notes, lights, covers.
            var shapes = new List<Shape>();
            rig.World.CollectAll(shapes);
            Assert.All(shapes.Where(s => s != picture), s => Assert.True(s.Layer > picture.Layer, $"{s.Owner.Name} is drawn under the picture"));
        }

        // The screens after the song show over the plain background.
        rig.RunUntil(() => rig.Find<RhythmGameManager>().EndScorePanel!.Owner.IsActive);
        Assert.Null(backdrop.Shown);
    }
}
