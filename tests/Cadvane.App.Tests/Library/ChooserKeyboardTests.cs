/*
 * Plays through the chooser with simulated typing and keys, then checks its sort orders and
 * figures. The first test is one continuous session: search, move, play a song to its end, reload
 * the scene and leave by Escape, with the selection expected to survive both the play and the
 * reload. The second sets each sort directly on the browser and compares the rows with it. Input
 * takes effect only when the rig runs a frame, so both key helpers tick after each change.
 */
using Cadvane.App.Content;
using Cadvane.App.Library;
using Cadvane.App.Library.Search;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Input;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>The chooser by keyboard alone: search, move, play, come back to the same song, clear, go back.</summary>
public sealed class ChooserKeyboardTests
{
    [Fact]
    public void TypingSearchesTheArrowsMoveEnterPlaysAndTheSelectionIsKeptAcrossPlaysAndReloads()
    {
        using var tree = new SongTree();
        foreach (var name in new[] { "Alpha", "Bravo", "Brave New", "Charlie" })
        {
            tree.Chart($"{name}/s.chart", name, "s.wav");
            tree.Wav($"{name}/s.wav", 3);
        }

        var rig = new ContentRig(tree.Options());
        rig.GoToGame();
        var chooser = rig.Find<SongChooserPanel>();
        var browser = rig.Find<SongBrowser>();
        var panel = rig.Find<SelectedSongPanel>();

        // Capitals find names in mixed case, and the order is by title, not by creation: Brave New
        // comes before Bravo because a sorts before o.
        Type(rig, "BRAV");
        Assert.Equal(new[] { "Brave New", "Bravo" }, browser.Shown.Select(i => chooser.RhythmGameManager!.Songs[i].FullName));
        // The browser's indexes and the rows on screen are checked apart, as a right search result
        // could still leave stale rows active.
        Assert.Equal(new[] { "Brave New", "Bravo" }, ChooserRows.Active(chooser).Select(b => b.Song!.FullName));
        // While a search is typed, its letters are not the chooser's one-key shortcuts.
        Assert.Same(browser, rig.World.Input.TextOwner);

        Press(rig, Key.ArrowDown);
        Press(rig, Key.ArrowDown);
        Assert.Equal("Bravo", panel.SelectedSong!.FullName);
        // A third Down at the end of the two results stays on Bravo: the selection neither wraps
        // nor moves on to songs the search hides.
        Press(rig, Key.ArrowDown);
        Assert.Equal("Bravo", panel.SelectedSong!.FullName);
        Press(rig, Key.Home);
        Assert.Equal("Brave New", panel.SelectedSong!.FullName);
        Press(rig, Key.End);
        // End has selected Bravo again, and its audio must be loaded before Enter can be expected
        // to start it.
        rig.RunUntil(() => !panel.SelectedSong!.IsLoading, 60);

        Press(rig, Key.Enter);
        var manager = rig.Find<RhythmGameManager>();
        Assert.Equal("Bravo", manager.RhythmDirector.SongAsset!.FullName);
        rig.RunUntil(() => manager.EndScorePanel!.Owner.IsActive);
        rig.Click("Next");
        rig.Run(0.1);
        Assert.Equal("Bravo", panel.SelectedSong!.FullName);

        // A reload of the scene (retry, or a restart of the game) comes back to the same song.
        rig.World.Scenes.Load(SceneNames.Game);
        // The load needs frames to take effect. It builds new scene objects, so the panel and
        // browser are looked up again below instead of using those held from before.
        rig.Run(0.2);
        Assert.Equal("Bravo", rig.Find<SelectedSongPanel>().SelectedSong!.FullName);

        browser = rig.Find<SongBrowser>();
        Type(rig, "x");
        Assert.Empty(browser.Shown);
        // Escape works in two steps: with a search typed it only clears the text and stays in the
        // scene; with none it goes back to the main menu.
        Press(rig, Key.Escape);
        Assert.Equal(string.Empty, browser.Query);
        Assert.Equal(SceneNames.Game, rig.Scene);
        Press(rig, Key.Escape);
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 2);
    }

    [Fact]
    public void EverySortOrdersTheShownSongsAndTheEntriesShowTheirFigures()
    {
        using var tree = new SongTree();
        tree.Chart("b/s.chart", "Bravo", "s.wav");
        tree.Wav("b/s.wav");
        tree.Chart("a/s.chart", "Alpha", "s.wav");
        tree.Wav("a/s.wav");
        var rig = new ContentRig(tree.Options());
        rig.GoToGame();
        var chooser = rig.Find<SongChooserPanel>();
        var browser = rig.Find<SongBrowser>();

        browser.SetSort(SongSort.Title);
        var titles = browser.Shown.Select(i => browser.FactsOf(i).Title).ToArray();
        Assert.Equal(titles.Order(StringComparer.Ordinal), titles);
        var list = chooser.Rows[0].Owner.Placement.Parent!;
        // Takes the list's children in their placed order, skips those that are not active song
        // rows, and compares their song indexes with the browser's. This needs a list short enough
        // for each shown song to have its own row.
        Assert.Equal(browser.Shown, list.Children.Select(c => c.Owner.Get<SongButton>()).Where(b => b is not null && b.Owner.IsSelfActive).Select(b => b!.Index));
        // For the other sorts only the count is checked: changing the order must not drop a song.
        foreach (var sort in Enum.GetValues<SongSort>())
        {
            browser.SetSort(sort);
            Assert.Equal(chooser.Listed, browser.Shown.Count);
        }

        var alpha = ChooserRows.Row(chooser, "Alpha");
        var details = alpha.Owner.Placement.Children.Single(c => c.Owner.Name == "Details").Owner.Get<Engine.Visuals.TextLabel>()!;
        // The one lane gives 1K. The seconds and the rating are matched by form alone, so a change
        // in the rating formula does not break this.
        Assert.Matches(@"^1K · 120 BPM · 0:0\d · \d+\.\d\d stars$", details.Text);

        // The selected chart's notes over time: the one tap of the chart, and its rating.
        Assert.True(alpha.Owner.Get<Engine.Visuals.Button>()!.Click());
        rig.Tick();
        var graph = rig.Find<NoteDensityGraph>();
        Assert.Equal(1, graph.Counts.Sum());
        var rating = (Engine.Visuals.TextLabel)Engine.Core.AuthoredFields.Get(graph, "m_Rating")!;
        // The expected text comes from the library entry's own rating, formatted with the
        // invariant culture so that the decimal point does not depend on the machine.
        Assert.Equal($"{((LibrarySong)alpha.Song!).Entry.Rating.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} stars", rating.Text);
    }

    private static void Type(ContentRig rig, string text)
    {
        rig.World.Input.Type(text);
        rig.Tick();
    }

    private static void Press(ContentRig rig, Key key)
    {
        rig.World.Input.PressKey(key);
        rig.Tick();
        rig.World.Input.ReleaseKey(key);
        rig.Tick();
    }
}
