/*
 * Checks the fail meter: it starts a song at 0.5, rises by a step on a miss, falls on a hit, and
 * fails the play when it reaches 1. ShellRig sets up the shell for a stored difficulty level, and
 * its Hits function picks by index which notes are hit; without it none are. Tests start a song
 * with Play and run it to a chosen point or to its end, then read the meter, the end panel and the
 * director.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;

namespace Cadvane.App.Tests.Shell;

public class FailMeterTests
{
    /// <summary>
    /// The failing miss is the first that brings the meter from 0.5 to 1: a step of 0.08 needs 7,
    /// as six reach only 0.98, and 0.3 needs 2. An absent level acts as level 1. Level 9 matches no
    /// case, so the step is 0.05 and the director keeps its own speed.
    /// </summary>
    public static TheoryData<int?, float, float, int> Levels => new()
    {
        // Stored level, meter step, director's note speed afterwards, the miss that fails the play.
        { 0, 0.08f, 0.03f, 7 },
        { 1, 0.1f, 0.06f, 5 },
        { 2, 0.3f, 0.08f, 2 },
        { null, 0.1f, 0.06f, 5 },
        { 9, 0.05f, ShellRig.DirectorNoteSpeed, 10 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_player_who_presses_nothing_fails_on_the_miss_the_level_gives(int? stored, float step, float noteSpeed, int failingMiss)
    {
        var rig = new ShellRig(stored);
        Assert.Equal(step, rig.Shell.sliderAmplifier);
        Assert.Equal(noteSpeed, (float)AuthoredFields.Get(rig.Director, "m_NoteSpeed")!);
        Assert.Equal(0.5f, rig.Meter.Value);

        rig.Play(0);
        // Stops one miss short, to show that the panel does not open early.
        rig.RunUntil(() => rig.Misses == failingMiss - 1);
        Assert.False(rig.EndPanel.Owner.IsActive);
        rig.PlayOut();

        Assert.Equal(failingMiss, rig.Misses);
        // Seven steps of 0.08 would make 1.06, so the value is held at the top.
        Assert.Equal(1f, rig.Meter.Value);
        Assert.Equal(noteSpeed, rig.Director.NoteSpeed);
    }

    [Fact]
    public void A_failed_play_shows_the_failed_end_panel_with_the_timeline_held_and_the_director_still_playing()
    {
        var rig = new ShellRig(2);
        rig.Play(0);
        rig.PlayOut();
        var held = rig.Player.Time;

        Assert.Equal("Song Failed", rig.EndTitle.Text);
        Assert.False(rig.HudRestart.Owner.IsSelfActive);
        Assert.True(rig.RestartButton.Owner.IsSelfActive);
        Assert.False(rig.ClearedPicture.IsSelfActive);
        Assert.True(rig.FailedPicture.IsSelfActive);
        Assert.True(rig.FailSound.IsPlaying);
        Assert.False(rig.PauseButton.Owner.IsActive);
        Assert.Equal("00:00.000", rig.Timer.Text);
        Assert.Equal(TimelinePlayState.Paused, rig.Player.State);
        Assert.True(rig.Director.IsPlaying);
        // The time scale stays at 1, so the hold comes from the paused timeline and not from
        // stopped world time.
        Assert.Equal(1f, rig.World.Time.TimeScale);

        rig.Run(1);
        // A second of world time passes without moving the song or adding a miss, although the
        // director still counts as playing.
        Assert.Equal(held, rig.Player.Time);
        Assert.Equal(2, rig.Misses);
    }

    /// <summary>
    /// The fall is the level's step less 0.03: level 0 gives 0.5 - (0.08 - 0.03) = 0.45, and level
    /// 2 gives 0.5 - 0.27 = 0.23.
    /// </summary>
    [Theory]
    [InlineData(0, 0.45f)]
    [InlineData(1, 0.43f)]
    [InlineData(2, 0.23f)]
    public void A_hit_pulls_the_meter_down_by_the_step_less_a_little(int level, float expected)
    {
        var rig = new ShellRig(level) { Hits = k => k == 0 };
        rig.Play(0);

        rig.RunUntil(() => rig.Judged.Count == 1);

        // Judged holds true for a miss, so false here means the note was hit.
        Assert.False(rig.Judged[0]);
        Assert.Equal(expected, rig.Meter.Value, 1e-6f);
    }

    [Fact]
    public void A_player_hitting_every_note_never_fails_and_the_meter_rests_at_its_bottom()
    {
        var rig = new ShellRig(2) { Hits = _ => true };
        rig.Play(0);
        rig.PlayOut();

        Assert.Equal(0, rig.Misses);
        Assert.False(rig.Director.IsPlaying);
        Assert.Equal(0f, rig.Meter.Value);
        Assert.Equal(ShellRig.CompletedTitle, rig.EndTitle.Text);
        Assert.True(rig.ClearedPicture.IsSelfActive);
    }

    [Fact]
    public void Every_further_miss_at_the_top_fails_again_with_the_end_panel_and_the_sound()
    {
        var rig = new ShellRig(2);
        rig.Play(0);
        rig.PlayOut();
        rig.EndPanel.Close();
        rig.Run(0.5);

        // Called directly because the held timeline brings no more notes. The meter is still at 1,
        // so a single miss fails the play again.
        rig.Shell.MyMissedMethod();

        Assert.True(rig.EndPanel.Owner.IsActive);
        Assert.Equal("Song Failed", rig.EndTitle.Text);
        Assert.True(rig.FailSound.IsPlaying);
        // A position near zero shows that the sound was started anew and is not still running from
        // the first failure.
        Assert.InRange(rig.FailSound.Time, 0, 0.001);
    }

    [Fact]
    public void The_next_song_after_a_failed_one_starts_clean_does_not_fail_at_its_first_miss_and_completes_as_completed()
    {
        var rig = new ShellRig(2);
        rig.Play(0);
        rig.PlayOut();
        Assert.Equal("Song Failed", rig.EndTitle.Text);

        Assert.True(rig.NextButton.Click());
        // Only the first note is missed, the case where a meter left at 1 would fail the new song
        // at once.
        rig.Hits = k => k != 0;
        rig.Play(1);

        // Read before any note is judged, so these values come from starting the song and not from
        // playing it.
        Assert.Equal(0.5f, rig.Meter.Value);
        Assert.Equal(ShellRig.CompletedTitle, rig.EndTitle.Text);
        Assert.True(rig.HudRestart.Owner.IsSelfActive);
        Assert.False(rig.RestartButton.Owner.IsSelfActive);
        Assert.True(rig.ClearedPicture.IsSelfActive);
        Assert.False(rig.FailedPicture.IsSelfActive);
        Assert.True(rig.PauseButton.Owner.IsActive);

        rig.RunUntil(() => rig.Misses == 1);
        // One miss at level 2 adds 0.3 to the fresh 0.5, still short of the top.
        Assert.Equal(0.8f, rig.Meter.Value, 1e-6f);
        Assert.False(rig.EndPanel.Owner.IsActive);
        Assert.True(rig.Audible());

        rig.PlayOut();
        Assert.Equal([true, .. Enumerable.Repeat(false, ShellRig.NotesPerSong - 1)], rig.Judged);
        Assert.False(rig.Director.IsPlaying);
        Assert.Equal(ShellRig.CompletedTitle, rig.EndTitle.Text);
        Assert.True(rig.HudRestart.Owner.IsSelfActive);
        Assert.False(rig.RestartButton.Owner.IsSelfActive);
        Assert.True(rig.ClearedPicture.IsSelfActive);
        Assert.False(rig.FailedPicture.IsSelfActive);
    }

    [Fact]
    public void A_hit_at_the_bottom_of_the_meter_leaves_it_at_the_bottom()
    {
        var rig = new ShellRig(1);
        rig.Meter.Value = 0;

        // At level 1 a hit takes off 0.07, which would go below zero if the meter were not held at
        // its bottom.
        rig.Shell.MyTriggerdMethod();

        Assert.Equal(0f, rig.Meter.Value);
    }
}
