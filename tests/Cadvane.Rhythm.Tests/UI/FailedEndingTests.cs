/*
 * Covers a song that ends by failing, and the plays that follow it. GameRig supplies the whole
 * scene, and the tests call the game manager's failed ending directly, then go on through the
 * buttons as a player would. A failed ending leaves the director playing with its timeline held,
 * so the next play has to start cleanly from that state.
 */
using Cadvane.Engine.Timeline;

namespace Cadvane.Rhythm.Tests.UI;

public sealed class FailedEndingTests
{
    [Fact]
    public void AFailedPlayHoldsTheTimelineWithTheDirectorStillPlayingAndShowsItsPartialScoreAsTheBest()
    {
        var rig = new GameRig { AutoplayOn = true };
        rig.Play(0);
        rig.Run(1.8);
        var songTime = rig.Player.Time;

        // The fail meter's ending.
        rig.Game.OnSongEndGameOver();

        // A failed ending differs from a pause: the timeline is held, but time scale and audio
        // stay as in normal play. Code that asks the director alone would think the song is still
        // running.
        Assert.True(rig.Director.IsPlaying);
        Assert.Equal(TimelinePlayState.Paused, rig.Player.State);
        Assert.Equal(1, rig.World.Time.TimeScale);
        Assert.False(rig.World.Audio.Paused);
        Assert.True(rig.EndPanel.Owner.IsActive);
        Assert.False(rig.PauseButton.Owner.IsActive);
        // Half a second of real time shows that the song stays put and the timer is not written
        // again.
        rig.Run(0.5);
        Assert.Equal(songTime, rig.Player.Time);
        Assert.Equal("00:00.000", rig.Timer.Text);
        Assert.False(rig.Audible());
        // The taps at 1.0 s and 1.5 s were played before the end at 1.8 s, at 100 points each.
        Assert.Equal("200.00", rig.EndScore.Score.Text);
        Assert.Equal("200.00", rig.EndBest.Score.Text);
        Assert.Equal(200f, rig.First.HighScore!.FullScore);
    }

    [Fact]
    public void ThePlayAfterAFailedOneIsHeardCanBePausedAndJudgesEveryLanesOwnNotes()
    {
        var rig = new GameRig { AutoplayOn = true };
        rig.Play(0);
        // By 2.2 s three of the eight taps are due, so the play is abandoned with notes still to
        // come.
        rig.Run(2.2);
        rig.Game.OnSongEndGameOver();
        Assert.True(rig.NextButton.Click());
        Assert.True(rig.Chooser.Owner.IsActive);
        Assert.True(rig.Preview.IsPlaying);

        rig.Play(0);
        Assert.True(rig.PauseButton.Owner.IsActive);
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);
        rig.Run(0.5);
        Assert.True(rig.Field.Sources[0].IsPlaying);
        Assert.True(rig.Audible());
        // The timer counts from the start of this play, with nothing carried over from the failed
        // one.
        Assert.Equal("00:00.500", rig.Timer.Text);

        Assert.True(rig.PauseButton.Click());
        Assert.True(rig.PauseMenu.IsActive);
        Assert.True(rig.ResumeButton.Click());

        rig.PlayToEnd();
        // The rig clears its judgements whenever a song starts, so these eight belong to the
        // second play alone. The taps take the four lanes in turn, which makes two for each.
        Assert.Equal(8, rig.Judged.Count);
        Assert.DoesNotContain(rig.Judged, j => j.Miss);
        Assert.Equal(new[] { 2, 2, 2, 2 }, Enumerable.Range(0, 4).Select(lane => rig.Judged.Count(j => j.Lane == lane)));
        Assert.Equal("800.00", rig.EndScore.Score.Text);
        Assert.Equal("8", rig.EndScore.MaxChain.Text);
        Assert.Equal(800f, rig.First.HighScore!.FullScore);
        // A note left over from the failed play would still be held by its lane here.
        Assert.All(rig.Field.Lanes, lane => Assert.Null(lane.CurrentNote));
    }

    [Fact]
    public void EveryPlayCanBePausedAndThePauseButtonIsHiddenWhileNoSongPlays()
    {
        var rig = new GameRig { AutoplayOn = true };
        Assert.False(rig.PauseButton.Owner.IsActive);
        // Repeats the full round, since a button hidden at the end of one play must come back for
        // the next.
        for (var play = 0; play < 3; play++)
        {
            rig.Play(0);
            Assert.True(rig.PauseButton.Owner.IsActive);
            rig.Run(0.2);
            Assert.True(rig.PauseButton.Click());
            Assert.Equal(TimelinePlayState.Paused, rig.Player.State);
            Assert.True(rig.ResumeButton.Click());
            rig.PlayToEnd();
            Assert.False(rig.PauseButton.Owner.IsActive);
            Assert.True(rig.NextButton.Click());
            Assert.False(rig.PauseButton.Owner.IsActive);
        }
    }
}
