using Cadvane.App.Content;
using Cadvane.App.Library;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>
/// A long library's list is taken in a few songs a frame, so no frame is held up by it: the game
/// scene opens with its first songs listed, the rest follow frame by frame, and the whole list
/// ends up in the songs' order, each shown once, through only a screenful of rows that follow the scroll.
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

        var browser = rig.Find<SongBrowser>();
        var counts = new List<int> { browser.Shown.Count };
        while (browser.Shown.Count < total && counts.Count < 100)
        {
            rig.Tick();
            counts.Add(browser.Shown.Count);
        }

        Assert.Equal(total, browser.Shown.Count);
        Assert.InRange(counts[0], 0, SongBrowser.SongsPerFrame);
        Assert.All(counts.Zip(counts.Skip(1)), step => Assert.InRange(step.Second - step.First, 0, SongBrowser.SongsPerFrame));
        Assert.True(counts.Count > 2, "the list was made in one frame");

        rig.Run(0.1);
        Assert.Equal(Enumerable.Range(0, total), browser.Shown);
        Assert.Equal(total, chooser.Listed);

        // Only a screenful of rows exists, showing the songs at the top of the list, in order.
        var list = chooser.Rows[0].Owner.Placement.Parent!.Owner.Get<ScrollList>()!;
        var screenful = (int)Math.Ceiling(list.VisibleHeight / (list.ItemHeight + list.Spacing));
        Assert.InRange(chooser.Rows.Count, screenful, screenful + 6);
        var rows = ChooserRows.Active(chooser);
        Assert.Equal(manager.Songs.Take(rows.Length), rows.Select(b => b.Song));
        Assert.All(rows, b => Assert.True(b.Owner.IsActive));

        // Scrolled to the end, the same rows show the last songs, each at its own place in the list.
        list.ScrollBy(float.MaxValue);
        rig.Tick();
        rows = ChooserRows.Active(chooser);
        Assert.Equal(manager.Songs.Skip(total - rows.Length), rows.Select(b => b.Song));
        Assert.InRange(chooser.Rows.Count, screenful, screenful + 6);
        var step = list.ItemHeight + list.Spacing;
        Assert.All(rows, b => Assert.Equal(list.ScrollOffset - (b.Index * step), b.Owner.Placement.LocalPosition.Y, 3));

        // A click on a row down there selects its song, and the highlight follows the selection back to the top.
        var plain = rig.Content.SongButtonTemplate.Owner.Get<Image>()!.Colour;
        var clicked = rows[rows.Length / 2];
        Assert.True(clicked.Owner.Get<Button>()!.Click());
        rig.Tick();
        Assert.Equal(clicked.Index, chooser.SelectedIndex);
        Assert.All(ChooserRows.Active(chooser), b => Assert.Equal(b == clicked, b.Owner.Get<Image>()!.Colour != plain));
        chooser.Select(0);
        rig.Run(0.1);
        Assert.Equal(0f, list.ScrollOffset);
        Assert.All(ChooserRows.Active(chooser), b => Assert.Equal(b.Index == 0, b.Owner.Get<Image>()!.Colour != plain));
        var count = (TextLabel)AuthoredFields.Get(rig.Find<SongBrowser>(), "m_CountLabel")!;
        Assert.Equal($"{total} songs", count.Text);
    }
}
