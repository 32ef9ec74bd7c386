/*
 * Autoplays one song to set a best score, loads the game scene again, and checks that the song
 * still carries the record and that a new chooser shows it.
 */
namespace Cadvane.Rhythm.Tests.UI;

public sealed class SceneReloadTests
{
    [Fact]
    public void ABestScoreStaysOnItsSongWhenTheGameSceneIsLoadedAgain()
    {
        var rig = new GameRig { AutoplayOn = true };
        rig.Play(0);
        rig.PlayToEnd();
        var best = rig.First.HighScore;
        Assert.Equal(800f, best!.FullScore);
        // Kept before the load, because afterwards rig.Chooser gives the new scene's chooser and
        // the old one could no longer be checked.
        var oldChooser = rig.Chooser;

        rig.World.Scenes.Load("Game");
        rig.Tick(0.001);

        Assert.False(oldChooser.IsAlive);
        Assert.True(rig.Chooser.Owner.IsActive);
        // Same rather than Equal: the very record object must survive, so it may not belong to
        // anything that goes away with the scene.
        Assert.Same(best, rig.First.HighScore);
        Assert.Equal("First Light", rig.Title.Text);
        Assert.Equal("800.00", rig.ChooserBest.Score.Text);
        Assert.Equal("8", rig.ChooserBest.MaxChain.Text);
        Assert.Equal(2, rig.SongButtons.Length);

        // The reloaded scene plays and scores as the first did.
        rig.Play(0);
        rig.PlayToEnd();
        Assert.Equal("800.00", rig.EndScore.Score.Text);
        Assert.Equal(8, rig.Judged.Count);
        Assert.DoesNotContain(rig.Judged, j => j.Miss);
    }
}
