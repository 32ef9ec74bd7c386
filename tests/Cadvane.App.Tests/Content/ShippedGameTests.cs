/*
 * Plays the demo song in the shipped game from the start-up scene and checks judgements, fail
 * meter and end panel. GoToGame brings the rig to the game scene and PlayOut plays a song until it
 * is over, while the rig records each judgement with the meter's value before and after it. The
 * tests cover a perfect play, a failed play followed by a cleared one, and the meter's step for
 * each kind of note.
 */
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

        // Each clip in each lane is one note, so this sum is the number of judgements a complete
        // play must give.
        var notes = rig.Demo.RhythmClips.Sum(lane => lane.Count);
        var settings = rig.Content.ScoreSettings;
        var best = settings.OrderedAccuracyTable[0];
        Assert.Equal(notes, rig.Judged.Count);
        Assert.All(rig.Judged, j => Assert.Same(best, settings.GetNoteAccuracy(j.Percentage)));
        Assert.DoesNotContain(rig.Judged, j => j.Miss);
        var score = rig.Find<ScoreManager>();
        Assert.Equal(notes, score.GetMaxChain());
        // The rank table runs the other way from the accuracy table: its best entry is the last,
        // while the best accuracy is the first.
        Assert.Same(settings.OrderedRankTable[^1], score.GetRank());
        Assert.Equal("SS", score.GetRank()!.name);

        var end = rig.Find<RhythmGameManager>().EndScorePanel!;
        Assert.True(end.Owner.IsActive);
        Assert.Equal("Song Complete", rig.Find<MyTextRestore>().label!.Text);
        var shell = rig.Find<MyGameManager>();
        // The field names tell what a failure does: the "Tohide" image belongs to a cleared song
        // and the "ToShow" image to a failed one.
        Assert.True(shell.gameoverImageTohide!.IsActive);
        Assert.False(shell.gameoverImageToShow!.IsActive);
        Assert.False(rig.PauseButton.Owner.IsActive);
    }

    /// <summary>
    /// A play with no input fails on the meter; the next play, with one note dropped, starts from the
    /// meter's middle, survives that miss, plays to its end and ends cleared.
    /// </summary>
    [Fact]
    public void AFailedSongThenTheNextPlayedToItsEnd()
    {
        var rig = new ContentRig();
        rig.GoToGame();
        var shell = rig.Find<MyGameManager>();
        var game = rig.Find<RhythmGameManager>();
        var end = game.EndScorePanel!;

        rig.PlayOut();
        // The meter rises with misses, and the song fails when it reaches 1.
        Assert.True(shell.scoreSlider!.Value >= 1f);
        Assert.All(rig.Judged, j => Assert.True(j.Miss));
        Assert.Equal("Song Failed", shell.gameOverTitle!.Text);
        Assert.True(shell.gameoverImageToShow!.IsActive);
        Assert.False(shell.gameoverImageTohide!.IsActive);
        Assert.True(shell.restartButtonToSHow!.IsActive);
        Assert.False(shell.restartButtonToHide!.IsActive);
        Assert.False(rig.PauseButton.Owner.IsActive);
        var failedAt = rig.Judged.Count;
        // A miss adds 0.1, as checked in the second play, so from the middle about five misses
        // fill the meter.
        Assert.True(failedAt < 10, $"The meter took {failedAt} misses to fail.");

        rig.Click("Next");
        rig.Run(0.1);
        Assert.False(end.Owner.IsActive);
        // The bot is switched on and its skip rule set before PlayOut, so they hold from the
        // second play's first note.
        rig.Autoplay = true;
        // The bot's actions 0 and 1 are dropped, which leaves just the first note missed, as the
        // checks below confirm.
        rig.Skip = action => action < 2;
        rig.PlayOut();

        var notes = rig.Demo.RhythmClips.Sum(lane => lane.Count);
        Assert.Equal(notes, rig.Judged.Count);
        Assert.Equal(new[] { true }, rig.Judged.Take(1).Select(j => j.Miss));
        // A start at 0.5 shows that the full meter of the failed play was not carried over.
        Assert.Equal(0.5f, rig.Judged[0].Before, 1e-5f);
        Assert.Equal(0.6f, rig.Judged[0].After, 1e-5f);
        Assert.Single(rig.Judged, j => j.Miss);
        Assert.Equal("Song Complete", shell.gameOverTitle.Text);
        Assert.True(shell.gameoverImageTohide.IsActive);
        Assert.False(shell.gameoverImageToShow.IsActive);
        Assert.True(shell.restartButtonToHide.IsActive);
        Assert.False(shell.restartButtonToSHow.IsActive);
        Assert.True(end.Owner.IsActive);
    }

    /// <summary>Played or left alone, every judgement of every kind moves the fail meter by exactly one step (the meter is put back in the middle after each).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryNoteOfEveryKindMovesTheFailMeterOnce(bool played)
    {
        // Holding the meter in the middle keeps the play without input from failing after a few
        // misses, so that every note is reached in both cases.
        var rig = new ContentRig { Autoplay = played, HoldMeterInMiddle = true };
        rig.GoToGame();
        rig.PlayOut();

        var step = rig.Find<MyGameManager>().sliderAmplifier;
        // A miss raises the meter by the full step and a hit lowers it by 0.03 less. With a step
        // of 0.1 that is +0.1 and -0.07.
        var expected = played ? -step + 0.03f : step;
        Assert.Equal(rig.Demo.RhythmClips.Sum(lane => lane.Count), rig.Judged.Count);
        Assert.All(rig.Judged, j =>
        {
            Assert.Equal(!played, j.Miss);
            Assert.Equal(0.5f, j.Before);
            Assert.Equal(expected, j.After - j.Before, 1e-5f);
        });
        // These checks keep the test honest about its name: the demo song must hold all four note
        // kinds and swipes in four different directions.
        var kinds = rig.Judged.Select(j => j.Note.GetType()).Distinct().ToHashSet();
        Assert.Equal(new HashSet<Type> { typeof(TapNote), typeof(SwipeNote), typeof(HoldNote), typeof(CounterNote) }, kinds);
        Assert.Equal(4, rig.Judged.Select(j => j.Note).OfType<SwipeNote>().Select(n => n.SwipeDirection).Distinct().Count());
    }
}
