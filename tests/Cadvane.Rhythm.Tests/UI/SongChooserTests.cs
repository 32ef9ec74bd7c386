/*
 * Drives the song chooser through a GameRig: what it lists, how it previews a song, and how it
 * hands over to play. The rig opens with the chooser active and the first song selected, and tests
 * act on it by clicking buttons or calling Game. Time moves only through Tick and Run, so the
 * preview's position can be checked exactly. The last test uses a rig without songs, where the
 * chooser must still open.
 */
namespace Cadvane.Rhythm.Tests.UI;

public sealed class SongChooserTests
{
    [Fact]
    public void TheChooserListsEverySongInOrderAndOpensOnTheFirstWithItsDetailsAndPreview()
    {
        var rig = new GameRig();

        Assert.True(rig.Chooser.Owner.IsActive);
        Assert.True(rig.Welcome.IsActive);
        var buttons = rig.SongButtons;
        Assert.Equal(new[] { "First Light", "Second Wind" }, buttons.Select(b => b.Owner.GetInChildren<Cadvane.Engine.Visuals.TextLabel>()!.Text));
        Assert.Equal(new[] { 0, 1 }, buttons.Select(b => b.Index));
        Assert.Same(rig.Second, buttons[1].Song);
        Assert.Equal("First Light", rig.Title.Text);
        Assert.Equal("Ana", rig.Artist.Text);
        // The length reads as minutes, seconds and milliseconds: 8 seconds here, and 185.25
        // seconds gives "03:05.250" for the second song.
        Assert.Equal("00:08.000", rig.Length.Text);
        Assert.Equal("3", rig.Difficulty.Text);
        Assert.Same(rig.Tone, rig.Preview.Clip);
        Assert.True(rig.Preview.IsPlaying);

        // No best record yet: an empty one, shown as nothing scored, with the rank of 0 %.
        Assert.Equal("0.00", rig.ChooserBest.Score.Text);
        Assert.Equal("0", rig.ChooserBest.MaxChain.Text);
        Assert.Equal(new[] { "0", "0", "0", "0" }, rig.ChooserBest.CountTexts);
        Assert.Equal(new[] { "Perfect", "Good", "Bad", "Miss" }, rig.ChooserBest.IconNames);
        Assert.Equal("C", rig.ChooserBest.Rank.Sprite!.Name);
        Assert.NotNull(rig.First.HighScore);

        // Click returns whether the button took the click, so asserting it keeps a dead button
        // from passing as a chooser that did not react.
        Assert.True(buttons[1].Owner.Get<Cadvane.Engine.Visuals.Button>()!.Click());
        Assert.Equal("Second Wind", rig.Title.Text);
        Assert.Equal("Ben", rig.Artist.Text);
        Assert.Equal("03:05.250", rig.Length.Text);
        Assert.Equal("7", rig.Difficulty.Text);
        Assert.Equal("0.00", rig.ChooserBest.Score.Text);
    }

    [Fact]
    public void ThePreviewStartsOverOnlyOncePastItsLengthAndWhenItsSongIsChosenAgain()
    {
        var rig = new GameRig();

        // The source moves with the device's 10 ms buffers: exactly at the preview length it plays on.
        while (rig.Preview.Time < GameRig.PreviewLength)
        {
            rig.Tick(0.001);
        }

        Assert.Equal(GameRig.PreviewLength, rig.Preview.Time, 9);
        // 5 ms is less than one 10 ms buffer, so the source has not moved on and must not have
        // started over.
        rig.Run(0.005);
        Assert.Equal(GameRig.PreviewLength, rig.Preview.Time, 9);
        // Playing on only raises the time, so it can fall to 0.1 or below only when the preview
        // starts over.
        while (rig.Preview.Time > 0.1)
        {
            rig.Tick(0.001);
        }

        Assert.True(rig.Preview.IsPlaying);
        Assert.Equal(0, rig.Preview.Time);

        // Moves the preview well away from 0 first, so the 0 after the click can only come from
        // choosing the song again, though it was already selected.
        rig.Run(0.2);
        Assert.True(rig.Preview.Time > 0.1);
        Assert.True(rig.SongButtons[0].Owner.Get<Cadvane.Engine.Visuals.Button>()!.Click());
        Assert.Equal(0, rig.Preview.Time);
        Assert.True(rig.Preview.IsPlaying);
    }

    [Fact]
    public void PressingPlayStopsThePreviewAndStartsTheSelectedSongWithTheChooserClosed()
    {
        var rig = new GameRig();
        Assert.True(rig.SongButtons[1].Owner.Get<Cadvane.Engine.Visuals.Button>()!.Click());
        Assert.True(rig.PlayButton.Click());

        Assert.False(rig.Preview.IsPlaying);
        Assert.False(rig.Chooser.Owner.IsActive);
        Assert.True(rig.Director.IsPlaying);
        Assert.Same(rig.Second, rig.Director.SongAsset);
        Assert.Same(rig.Second, rig.Game.SelectedSong);
    }

    [Fact]
    public void PausingWhileChoosingStopsTimeAndHoldsThePreviewWhereItIs()
    {
        var rig = new GameRig();
        rig.Run(0.1);
        Assert.False(rig.PauseButton.Owner.IsActive);

        // Called on the game itself, since the pause button is inactive while the chooser is open.
        rig.Game.Pause();
        Assert.Equal(0, rig.World.Time.TimeScale);
        Assert.True(rig.World.Audio.Paused);
        // Read after the pause, so the comparison covers only paused time. The 0.1 seconds played
        // before let a preview that jumps back to 0 be told from one that holds.
        var held = rig.Preview.Time;
        rig.Run(0.2);
        Assert.Equal(held, rig.Preview.Time);
        Assert.False(rig.Audible());

        rig.Game.UnPause();
        rig.Run(0.05);
        Assert.True(rig.Preview.Time > held);
        Assert.True(rig.Audible());
    }

    [Fact]
    public void AGameWithoutSongsOpensAnEmptyChooserWithOneWarningAndPlayStartsNothing()
    {
        var rig = new GameRig(withSongs: false);

        Assert.True(rig.Chooser.Owner.IsActive);
        Assert.Empty(rig.SongButtons);
        Assert.Single(rig.World.Log.Lines, l => l.Message.Contains("offers no songs", StringComparison.Ordinal));
        // The button still takes the click with an empty list; only the start of a song is left
        // out.
        Assert.True(rig.PlayButton.Click());
        Assert.False(rig.Director.IsPlaying);
        // With no songs even index 0 is out of range, and the call must start nothing rather than
        // throw.
        rig.Game.PlaySong(0);
        Assert.False(rig.Director.IsPlaying);
    }
}
