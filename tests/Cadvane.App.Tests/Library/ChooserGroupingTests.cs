/*
 * Drives the chooser with key presses and checks three views of the same state: the browser's
 * shown songs, the text of the rows and the selected song's panel. The test is one long sequence
 * in which each step starts from the chart picked before, so its steps cannot be reordered.
 */
using Cadvane.App.Library;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>The list grouped by song: one entry per song, its charts side by side and picked by Left and Right.</summary>
public sealed class ChooserGroupingTests
{
    [Fact]
    public void F7ShowsOneEntryPerSongWhoseChartsLeftAndRightPickAndSearchReachesAnyOfThem()
    {
        using var tree = new SongTree();
        tree.Chart("pack/alpha/a.chart", "Alpha", "a.wav", "chart: Easy", "chart: Hard", "chart: Expert");
        tree.Wav("pack/alpha/a.wav");
        tree.Chart("pack/bravo/b.chart", "Bravo", "b.wav");
        tree.Wav("pack/bravo/b.wav");
        var rig = new ContentRig(tree.Options());
        rig.GoToGame();
        var chooser = rig.Find<SongChooserPanel>();
        var browser = rig.Find<SongBrowser>();
        var panel = rig.Find<SelectedSongPanel>();
        // Reads the list afresh at each call and keeps only this test's songs, since the game
        // lists others of its own beside them.
        string[] Shown() => browser.Shown.Select(i => chooser.RhythmGameManager!.Songs[i].FullName!).Where(n => n != null && (n.StartsWith("Alpha", StringComparison.Ordinal) || n == "Bravo")).ToArray();
        string Line(string name) => ChooserRows.Line(chooser, name);

        Press(rig, Key.F7);
        Assert.True(browser.Grouped);
        // Before a pick, a song's entry stands under its first chart.
        Assert.Equal(new[] { "Alpha [Easy]", "Bravo" }, Shown());
        // Brackets mark the picked chart, and each name is followed by its rating to one decimal.
        Assert.Matches(@"\| \[Easy \d\.\d\] Hard \d\.\d Expert \d\.\d$", Line("Alpha [Easy]"));
        Assert.DoesNotContain("|", Line("Bravo"), StringComparison.Ordinal);

        chooser.Select(ChooserRows.IndexOf(chooser, "Alpha [Easy]"));
        rig.Tick();
        Press(rig, Key.ArrowRight);
        Press(rig, Key.ArrowRight);
        Assert.Equal("Alpha [Expert]", panel.SelectedSong!.FullName);
        Assert.Equal(new[] { "Alpha [Expert]", "Bravo" }, Shown());
        Assert.Contains("[Expert", Line("Alpha [Expert]"), StringComparison.Ordinal);
        // Right on the last chart stays there and does not wrap round to Easy.
        Press(rig, Key.ArrowRight);
        Assert.Equal("Alpha [Expert]", panel.SelectedSong!.FullName);
        Press(rig, Key.ArrowLeft);
        Assert.Equal("Alpha [Hard]", panel.SelectedSong!.FullName);

        // A search that hides the picked chart shows the song by a chart it keeps.
        rig.World.Input.Type("easy");
        rig.Tick();
        Assert.Equal(new[] { "Alpha [Easy]" }, Shown());
        // Clearing the search brings back Hard, the chart picked before it, so the search changed
        // only what was shown and not the pick.
        Press(rig, Key.Escape);
        Assert.Equal(new[] { "Alpha [Hard]", "Bravo" }, Shown());

        Press(rig, Key.F7);
        Assert.False(browser.Grouped);
        Assert.Equal(new[] { "Alpha [Easy]", "Alpha [Hard]", "Alpha [Expert]", "Bravo" }, Shown());
        Assert.DoesNotContain("|", Line("Alpha [Hard]"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The key is held for one frame and up for the next, so two presses of the same key in a row
    /// count as two.
    /// </summary>
    private static void Press(ContentRig rig, Key key)
    {
        rig.World.Input.PressKey(key);
        rig.Tick();
        rig.World.Input.ReleaseKey(key);
        rig.Tick();
    }
}
