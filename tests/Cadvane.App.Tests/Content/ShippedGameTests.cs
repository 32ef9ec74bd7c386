using Cadvane.App.Content;
using Cadvane.App.Shell;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Content;

/// <summary>The shipped game from start-up: menus, the chooser, the demo song played perfectly, failed, and played again.</summary>
public sealed class ShippedGameTests
{
    [Fact]
    public void FromStartUpTheAutoplayPlaysTheDemoSongPerfectlyToTheEndPanel()
    {
        var rig = new ContentRig { Autoplay = true };
        rig.GoToGame();

        var chooser = rig.Find<SongChooserPanel>();
        Assert.True(chooser.Owner.IsActive);
        var entries = chooser.Owner.GetInChildren<ScrollList>()!.Owner.Placement.Children;
        Assert.Equal(rig.Content.Songs.Count, entries.Count);
        Assert.Equal(DemoSong.Name, entries[0].Owner.GetInChildren<TextLabel>()!.Text);

        rig.PlayOut();

        var notes = rig.Demo.RhythmClips.Sum(lane => lane.Count);
        var settings = rig.Content.ScoreSettings;
        var best = settings.OrderedAccuracyTable[0];
        Assert.Equal(notes, rig.Judged.Count);
        Assert.All(rig.Judged, j => Assert.Same(best, settings.GetNoteAccuracy(j.Percentage)));
        Assert.DoesNotContain(rig.Judged, j => j.Miss);
        var score = rig.Find<ScoreManager>();
        Assert.Equal(notes, score.GetMaxChain());
        Assert.Same(settings.OrderedRankTable[^1], score.GetRank());
        Assert.Equal("SS", score.GetRank()!.name);

        var end = rig.Find<RhythmGameManager>().EndScorePanel!;
        Assert.True(end.Owner.IsActive);
        Assert.Equal("Song Complete", rig.Find<MyTextRestore>().label!.Text);
        var shell = rig.Find<MyGameManager>();
        Assert.True(shell.gameoverImageTohide!.IsActive);
        Assert.False(shell.gameoverImageToShow!.IsActive);
        Assert.False(rig.PauseButton.Owner.IsActive);
    }
}
