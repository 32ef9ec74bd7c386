using Cadvane.App.Content;
using Cadvane.App.Library;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>
/// A long library's list is made a few songs a frame, so no frame is held up by it: the game
/// scene opens with its first songs listed, the rest follow frame by frame, and the whole list
/// ends up in the songs' order, each shown once.
/// </summary>
public sealed class ChooserFillTests
{
    [Fact]
    public void ALongListFillsAFewSongsAFrameAndEndsWhole()
    {
        using var tree = new SongTree();
        for (var f = 0; f < 100; f++)
        {
            tree.Chart($"song{f:000}/s.chart", $"Song {f:000}", "s.wav", "chart: A", "chart: B", "chart: C", "chart: D");
            tree.Wav($"song{f:000}/s.wav", 0.5);
        }

        var rig = new ContentRig(tree.Options());
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 5);
        rig.Run(0.1);
        rig.Click("Start");
        rig.Run(2.5);
        rig.Click("Play");
        rig.Run(2.5);
        rig.Click("Free Play");
        rig.Run(2.5);
        rig.Click("Play Songs");
        rig.RunUntil(() => rig.Scene == SceneNames.Game, 1);
        var manager = rig.Find<RhythmGameManager>();
        var chooser = manager.SongChooser;
        var total = manager.Songs.Length;
        Assert.True(total > 400);

        var counts = new List<int> { chooser.Buttons.Count };
        while (chooser.Buttons.Count < total && counts.Count < 100)
        {
            rig.Tick();
            counts.Add(chooser.Buttons.Count);
        }

        Assert.Equal(total, chooser.Buttons.Count);
        Assert.InRange(counts[0], 1, SongBrowser.SongsPerFrame);
        Assert.All(counts.Zip(counts.Skip(1)), step => Assert.InRange(step.Second - step.First, 0, SongBrowser.SongsPerFrame));
        Assert.True(counts.Count > 2, "the list was made in one frame");

        rig.Run(0.1);
        Assert.Equal(manager.Songs, chooser.Buttons.Select(b => b.Song));
        Assert.All(chooser.Buttons, b => Assert.True(b.Owner.IsActive));
        var count = (TextLabel)AuthoredFields.Get(rig.Find<SongBrowser>(), "m_CountLabel")!;
        Assert.Equal($"{total} songs", count.Text);
    }
}
