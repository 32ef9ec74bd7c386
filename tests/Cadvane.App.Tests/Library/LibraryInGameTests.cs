/*
 * Runs the shipped scenes on small song trees written for each test. One test holds the library
 * scan at a gate to show that the menus do not wait for it, then lets it go and plays a song found
 * late. The others take songs whose audio is missing or not named and check the chooser's panel,
 * the stated reason and a headless play. Private scene fields are reached by name through
 * AuthoredFields, so renaming such a field breaks these tests only when they run.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Shell;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>The library in the shipped scenes: loading behind the start-up scene, and its songs in the chooser.</summary>
public sealed class LibraryInGameTests
{
    [Fact]
    public void TheMenusOpenWhileTheScanRunsAndTheChooserFillsAsItFindsSongs()
    {
        using var tree = new SongTree();
        tree.Chart("one/one.chart", "One", "one.wav");
        tree.Wav("one/one.wav");
        tree.Chart("two/two.chart", "Two", "two.wav", "chart: A", "chart: B");
        tree.Wav("two/two.wav");
        // The gate must be closed before the rig is made, since the background scan starts with it
        // and could otherwise finish before the menus are checked.
        tree.ReadGate.Reset();
        var rig = new ContentRig(tree.Options(inBackground: true));
        var progress = rig.Find<SongLibraryProgress>();
        var router = (SceneObject)AuthoredFields.Get(progress, "m_Router")!;

        // A reader that does not answer no longer holds the start-up scene: nothing was indexed, so nothing is waited for.
        Assert.True(tree.Reading.Wait(TimeSpan.FromSeconds(30)));
        rig.RunUntil(() => router.IsActive, 5);
        rig.GoToGame();
        var chooser = rig.Find<SongChooserPanel>();
        var count = (TextLabel)AuthoredFields.Get(rig.Find<SongBrowser>(), "m_CountLabel")!;
        // These three are the game's own songs; nothing from the tree can be listed while its
        // reader is held.
        Assert.Equal(3, chooser.Listed);
        Assert.StartsWith("3 songs · scanning", count.Text, StringComparison.Ordinal);

        tree.ReadGate.Set();
        // Three songs of the game's own, One, and the two charts of Two make 6.
        rig.RunUntil(() => chooser.Listed == 6, 30);
        // Found songs are added behind the first three, so the places of those already listed do
        // not change.
        Assert.Equal(new[] { "One", "Two [A]", "Two [B]" }, chooser.RhythmGameManager!.Songs.Skip(3).Select(s => s.FullName));
        // All songs can be listed before the library reports that it is finished, so the test
        // waits for that too, and then a moment for the label to drop its scanning text.
        rig.RunUntil(() => rig.Content.Library!.IsFinished, 30);
        rig.Run(0.1);
        Assert.Equal("6 songs", count.Text);

        // A song found late plays like any other.
        Assert.True(ChooserRows.Row(chooser, "Two [A]").Owner.Get<Button>()!.Click());
        // Selecting a song starts its loading; Play is clicked only once that is done.
        rig.RunUntil(() => !rig.Find<SelectedSongPanel>().SelectedSong!.IsLoading, 5);
        rig.Click("Play");
        Assert.True(rig.Find<RhythmGameManager>().RhythmDirector.IsPlaying);
        Assert.Equal("Two [A]", rig.Find<RhythmGameManager>().RhythmDirector.SongAsset!.FullName);

        // Its best record is kept like any other song's.
        rig.RunUntil(() => rig.Find<RhythmGameManager>().EndScorePanel!.Owner.IsActive, 30);
        Assert.True(rig.World.Settings.HasKey(Rhythm.Scoring.BestScoreKeeper.Records.KeyOf("Two [A]")));
    }

    [Fact]
    public void ASongWhoseAudioFailedIsListedWithItsReasonAndCannotBeStarted()
    {
        using var tree = new SongTree();
        tree.Chart("good/good.chart", "Good", "good.wav");
        tree.Wav("good/good.wav");
        tree.Chart("broken/broken.chart", "Broken", "missing.wav");
        var rig = new ContentRig(tree.Options());
        rig.GoToGame();
        var manager = rig.Find<RhythmGameManager>();
        var panel = rig.Find<SelectedSongPanel>();
        var play = (Button)AuthoredFields.Get(panel, "m_PlaySongButton")!;
        var broken = manager.Songs.Single(s => s.FullName == "Broken");
        var good = manager.Songs.Single(s => s.FullName == "Good");

        Select(rig, manager, broken);
        Assert.Same(broken, panel.SelectedSong);
        Assert.False(play.Owner.IsActive);
        Assert.Equal("Cannot play: audio file 'missing.wav': the file does not exist", Reason(rig).Text);
        Assert.False(play.Click());
        // Goes round the hidden button: the launcher itself must also refuse the song. The half
        // second that follows gives a delayed start time to show.
        SongLauncher.Play(manager, broken);
        rig.Run(0.5);
        Assert.False(manager.RhythmDirector.IsPlaying);
        Assert.True(manager.SongChooser.Owner.IsActive);

        Select(rig, manager, good);
        Assert.True(play.Owner.IsActive);
        // Selecting a playable song must bring the button back and hide the reason, so nothing is
        // left over from the broken one.
        Assert.False(Reason(rig).Owner.IsActive);
        rig.Click("Play");
        Assert.Same(good, manager.RhythmDirector.SongAsset);
        Assert.True(manager.RhythmDirector.IsPlaying);
    }

    [Fact]
    public void AHeadlessPlayOfASongWithoutItsAudioGivesNoResult()
    {
        using var tree = new SongTree();
        tree.Chart("broken/broken.chart", "Broken", "missing.wav");
        var options = tree.Options();

        var play = new HeadlessPlay(world => GameInstall.Install(world, options)) { SongName = "Broken" };

        // A song that cannot start ends the run with null and a message in Error, not with an
        // exception or an empty result.
        Assert.Null(play.Run());
        Assert.Equal("the song \"Broken\" did not start.", play.Error);
    }

    [Fact]
    public void A_chart_that_names_no_music_plays_in_silence_says_so_and_keeps_no_best_score()
    {
        using var tree = new SongTree();
        tree.Chart("quiet/quiet.chart", "Quiet", string.Empty);
        var rig = new ContentRig(tree.Options());
        rig.GoToGame();
        var manager = rig.Find<RhythmGameManager>();
        var panel = rig.Find<SelectedSongPanel>();
        var play = (Button)AuthoredFields.Get(panel, "m_PlaySongButton")!;
        var quiet = manager.Songs.Single(s => s.FullName == "Quiet");

        Select(rig, manager, quiet);
        Assert.True(play.Owner.IsActive);
        // The reason label serves here as a notice beside an active Play button; an active label
        // therefore does not by itself mean that the song is blocked.
        Assert.True(Reason(rig).Owner.IsActive);
        Assert.Equal("This chart names no music: it plays in silence, and no best score is kept.", Reason(rig).Text);
        Assert.Contains(rig.World.Log.Lines, l => l.Message.Contains("names no audio file; it plays in silence", StringComparison.Ordinal));

        // Played to its end by the bot: a result, and nothing stored as the song's best.
        var stored = true;
        // The flag starts as true, so finding it false also proves that OnFinished ran. The key is
        // looked up in the headless world's settings, as that is where this play would have stored
        // a best score.
        var result = new HeadlessPlay(world => GameInstall.Install(world, tree.Options()))
        {
            SongName = "Quiet",
            Autoplay = true,
            OnFinished = world => stored = world.Settings.HasKey(BestScoreKeeper.KeyOf(quiet)),
        }.Run();
        Assert.NotNull(result);
        Assert.Equal((1, 1), (result.MaxChain, result.Notes));
        Assert.False(stored);
    }

    /// <summary>
    /// Uses the song's index in the manager as the row's place in the list, which holds only while
    /// the list is unfiltered and in the manager's order. The short run afterwards lets the panel
    /// follow the selection.
    /// </summary>
    private static void Select(ContentRig rig, RhythmGameManager manager, CadvaneAsset song)
    {
        var list = manager.SongChooser.Owner.Placement.Children.Single(c => c.Owner.Name == "Song List");
        Assert.True(list.Children[Array.IndexOf(manager.Songs, song)].Owner.Get<Button>()!.Click());
        rig.Run(0.1);
    }

    /// <summary>
    /// Returns the label itself and not its text, so callers can check whether it is shown as well
    /// as what it says.
    /// </summary>
    private static TextLabel Reason(ContentRig rig)
    {
        var gate = rig.Find<UnplayableSongGate>();
        return (TextLabel)AuthoredFields.Get(gate, "m_Reason")!;
    }
}
