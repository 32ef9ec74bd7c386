/*
 * Walks through the game as a player does: choose a song, play, pause, end it and return to the
 * chooser. The tests press the buttons of GameRig's scene or call the game manager, let real time
 * pass in small updates, and read labels, panels and the states of clock, audio and timeline.
 * Pausing touches several of these at once, so they are checked together after each step. Scores
 * come from autoplay, which hits the rig's notes perfectly.
 */
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.Rhythm.Tests.UI;

public sealed class PlayFlowTests
{
    [Fact]
    public void TheTimerRunsOnTheAudioClockFreezesWhilePausedAndCountsThePauseAfterResuming()
    {
        var rig = new GameRig();
        // Time passes before the song starts, so a timer counting from the start of the scene
        // would read half a second too much.
        rig.Run(0.5, 0.01);
        rig.Play(1);
        Assert.True(rig.PauseButton.Owner.IsActive);

        rig.Run(75.5, 0.01);
        Assert.Equal("01:15.500", rig.Timer.Text);

        Assert.True(rig.PauseButton.Click());
        Assert.True(rig.PauseMenu.IsActive);
        Assert.Equal(0, rig.World.Time.TimeScale);
        Assert.True(rig.World.Audio.Paused);
        Assert.Equal(TimelinePlayState.Paused, rig.Player.State);
        var songTime = rig.Player.Time;
        // Real time goes on for two seconds while both the shown time and the song time stand
        // still.
        rig.Run(2, 0.01);
        Assert.Equal("01:15.500", rig.Timer.Text);
        Assert.Equal(songTime, rig.Player.Time);

        Assert.True(rig.ResumeButton.Click());
        Assert.False(rig.PauseMenu.IsActive);
        Assert.Equal(1, rig.World.Time.TimeScale);
        Assert.False(rig.World.Audio.Paused);
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);
        rig.Run(0.5, 0.01);
        // 75.5 s before the pause, 2 s in it and 0.5 s after it make 78 s. The timer therefore
        // runs ahead of the song by the length of the pause.
        Assert.Equal("01:18.000", rig.Timer.Text);
        Assert.True(rig.Director.IsPlaying);
    }

    [Fact]
    public void TogglingThePauseTwiceComesBackToThePlay()
    {
        var rig = new GameRig();
        rig.Play(0);
        rig.Run(0.5);

        // Calls the manager directly, so one method has to both enter and leave the pause without
        // help from the two buttons.
        rig.Game.TogglePause();
        Assert.Equal(0, rig.World.Time.TimeScale);
        rig.Game.TogglePause();
        Assert.Equal(1, rig.World.Time.TimeScale);
        Assert.False(rig.World.Audio.Paused);
        Assert.False(rig.PauseMenu.IsActive);
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);
        rig.Run(0.1);
        Assert.True(rig.Audible());
    }

    [Fact]
    public void EndingFromThePauseMenuOpensTheEndPanelUnpausedWithTheTimerAtZeroAndNextLeadsBackToTheChooser()
    {
        var rig = new GameRig();
        rig.AutoplayOn = true;
        rig.Play(0);
        rig.Run(1.8);
        Assert.True(rig.PauseButton.Click());

        Assert.True(rig.EndSongButton.Click());
        Assert.False(rig.Director.IsPlaying);
        Assert.True(rig.EndPanel.Owner.IsActive);
        Assert.False(rig.PauseMenu.IsActive);
        Assert.False(rig.PauseButton.Owner.IsActive);
        Assert.Equal(1, rig.World.Time.TimeScale);
        Assert.False(rig.World.Audio.Paused);
        // Ending from the menu stops the timeline and the director, unlike a failed ending, which
        // only holds the timeline.
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
        Assert.Equal("00:00.000", rig.Timer.Text);
        // More updates must not start the timer again once the song has ended.
        rig.Run(0.5);
        Assert.Equal("00:00.000", rig.Timer.Text);

        // Two of eight taps were heard by 1.8 s: 200 points, a chain of 2, the rest not judged yet.
        Assert.Equal("200.00", rig.EndScore.Score.Text);
        Assert.Equal("2", rig.EndScore.MaxChain.Text);
        // The counts stand in the order of the icons checked next: two perfect taps and none of
        // the others. Notes not reached are not counted as misses.
        Assert.Equal(new[] { "2", "0", "0", "0" }, rig.EndScore.CountTexts);
        Assert.Equal(new[] { "Perfect", "Good", "Bad", "Miss" }, rig.EndScore.IconNames);
        Assert.Equal("200.00", rig.EndBest.Score.Text);
        // The best record lives on the song asset, and the score manager's current song leads to
        // the very same object.
        Assert.Same(rig.First.HighScore, rig.Scores.CurrentSong!.HighScore);

        Assert.True(rig.NextButton.Click());
        Assert.False(rig.EndPanel.Owner.IsActive);
        Assert.True(rig.Chooser.Owner.IsActive);
        // The chooser opens with this song's details already filled in, including the best score
        // just set.
        Assert.Equal("First Light", rig.Title.Text);
        Assert.Equal("200.00", rig.ChooserBest.Score.Text);
        Assert.True(rig.Preview.IsPlaying);
        // No update has run since the click, so the preview has started but not moved on.
        Assert.Equal(0, rig.Preview.Time);
    }

    [Fact]
    public void ASongPlayedToItsEndOpensTheEndPanelWithTheWholePlayAsTheNewBest()
    {
        var rig = new GameRig();
        rig.AutoplayOn = true;
        rig.Play(0);
        rig.PlayToEnd();

        Assert.True(rig.EndPanel.Owner.IsActive);
        Assert.False(rig.PauseButton.Owner.IsActive);
        Assert.Equal("00:00.000", rig.Timer.Text);
        // Eight perfect taps at 100 points each.
        Assert.Equal("800.00", rig.EndScore.Score.Text);
        Assert.Equal("8", rig.EndScore.MaxChain.Text);
        Assert.Equal("A", rig.EndScore.Rank.Sprite!.Name);
        Assert.Equal(new[] { "8", "0", "0", "0" }, rig.EndBest.CountTexts);
        Assert.Equal(800f, rig.First.HighScore!.FullScore);
    }

    [Fact]
    public void QuitReleasesOnlyTheAudioPauseAndEndingWithNoSongPlayingChangesNothing()
    {
        var rig = new GameRig();
        // With no song playing, the call must not open the end panel or close the chooser.
        rig.Game.MyEndSong();
        Assert.False(rig.EndPanel.Owner.IsActive);
        Assert.True(rig.Chooser.Owner.IsActive);

        rig.Play(0);
        rig.Run(0.5);
        Assert.True(rig.PauseButton.Click());
        Assert.True(rig.QuitButton.Click());
        Assert.False(rig.World.Audio.Paused);
        // Quitting undoes just one part of the pause: time scale, menu and timeline stay paused,
        // and the director still counts as playing.
        Assert.Equal(0, rig.World.Time.TimeScale);
        Assert.True(rig.PauseMenu.IsActive);
        Assert.Equal(TimelinePlayState.Paused, rig.Player.State);
        Assert.True(rig.Director.IsPlaying);
    }

    /// <summary>
    /// Autoplay scores 800, so the rows put the old best below, level with and above the new play.
    /// A level score counts as a new best.
    /// </summary>
    public static TheoryData<float, string, bool> Bests => new()
    {
        // Best before the play, what the best block shows after it, whether the play became the best.
        { 100f, "800.00", true },
        { 800f, "800.00", true },
        { 950f, "950.00", false },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void TheEndPanelKeepsTheBetterOfThePlayAndTheBestAndAnEqualPlayReplacesTheOldRecord(float best, string bestShown, bool replaced)
    {
        var rig = new GameRig();
        // The old record has a chain of 3, where a perfect play has 8. In the 800 row both scores
        // read the same, so the chain tells which record the panel shows.
        var old = new ScoreData(new[] { 1, 1 }, best, 3, rig.Settings, rig.First);
        rig.First.SetHighScore(old);
        rig.AutoplayOn = true;
        rig.Play(0);
        rig.PlayToEnd();

        Assert.Equal("800.00", rig.EndScore.Score.Text);
        Assert.Equal(bestShown, rig.EndBest.Score.Text);
        Assert.Equal(replaced ? "8" : "3", rig.EndBest.MaxChain.Text);
        // Compares object identity, because equal scores alone could not show whether the record
        // was replaced.
        Assert.Equal(replaced, !ReferenceEquals(old, rig.First.HighScore));
        Assert.Equal(replaced ? 800f : best, rig.First.HighScore!.FullScore);
    }
}
