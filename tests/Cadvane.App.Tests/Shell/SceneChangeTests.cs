/*
 * Checks what survives a change between the menu and the game scene, and what is reset by it: the
 * level, the time scale, the audio pause, the fail meter and the end panel. Each test builds a
 * ShellRig, acts through its buttons or the shell's methods, and calls Tick so that the requested
 * load takes place. The scene builders refill the rig's properties on each load, so a reference
 * taken earlier still points to the old scene's object.
 */
using Cadvane.Engine.Core;

namespace Cadvane.App.Tests.Shell;

public class SceneChangeTests
{
    /// <summary>
    /// The third row steps down from 0 and wraps to 2, so it expects the same meter step and note
    /// speed as the first.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 0.3f, 0.08f)]
    [InlineData(2, 1, 0, 0.08f, 0.03f)]
    [InlineData(0, -1, 2, 0.3f, 0.08f)]
    public void The_level_stepped_in_the_menu_is_the_one_the_game_scene_plays_at(int stored, int step, int level, float meterStep, float noteSpeed)
    {
        var rig = new ShellRig(stored, firstScene: "MainMenu");
        rig.Menu!.ChooseDifficulty(step);
        Assert.Equal(level, rig.World.Settings.GetInt("DIFFY", -1));

        rig.Menu.LoadSceneByName("Game");
        rig.Tick();

        Assert.Equal("Game", rig.World.Scenes.Active.Name);
        Assert.Equal(level, rig.Shell.diffy);
        Assert.Equal(meterStep, rig.Shell.sliderAmplifier);
        // The rig authors a note speed of 2, so reading 0.08 or 0.03 shows that the level's value
        // has replaced it.
        Assert.Equal(noteSpeed, (float)AuthoredFields.Get(rig.Director, "m_NoteSpeed")!);
        rig.Play(0);
        Assert.Equal(noteSpeed, rig.Director.NoteSpeed);
    }

    [Fact]
    public void Restarting_from_the_pause_menu_reloads_the_game_audible_at_time_scale_1()
    {
        var rig = new ShellRig(1);
        rig.Play(0);
        rig.Run(0.5);
        Assert.True(rig.PauseButton.Click());
        // Kept before the reload, since rig.Shell will then be the new object; the old one being
        // dead proves a real reload.
        var oldShell = rig.Shell;

        // This button is bound to QuitGame first and RestartScene second, and the first call is
        // what releases the audio pause.
        Assert.True(rig.RestartFromPause.Click());
        rig.Tick();

        Assert.False(oldShell.IsAlive);
        Assert.Equal("Game", rig.World.Scenes.Active.Name);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(rig.World.Audio.Paused);
        Assert.Equal(0.5f, rig.Meter.Value);
        rig.Play(1);
        rig.Run(0.1);
        Assert.True(rig.Audible());
    }

    [Fact]
    public void Going_to_the_menu_from_the_pause_menu_leaves_the_menu_music_audible_at_time_scale_1()
    {
        var rig = new ShellRig(1);
        rig.Play(0);
        rig.Run(0.5);
        Assert.True(rig.PauseButton.Click());

        Assert.True(rig.MenuFromPause.Click());
        rig.Tick();
        // Gives the 10 ms audio buffers time to be rendered before the sound is checked.
        rig.Run(0.1);

        Assert.Equal("MainMenu", rig.World.Scenes.Active.Name);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(rig.World.Audio.Paused);
        Assert.True(rig.MenuMusic!.IsPlaying);
        Assert.True(rig.Audible());
    }

    [Fact]
    public void Restart_and_back_to_the_menu_alone_set_time_scale_1_and_leave_the_audio_pause_as_it_was()
    {
        var rig = new ShellRig(1);
        rig.Play(0);
        rig.Game.Pause();

        // Called directly, without the QuitGame that the pause menu's button runs first, so the
        // audio stays paused across the load.
        rig.Shell.RestartScene();
        rig.Tick();
        Assert.Equal("Game", rig.World.Scenes.Active.Name);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.True(rig.World.Audio.Paused);

        // The restart has already put the scale back to 1, so it is zeroed again to make the
        // second check count.
        rig.World.Time.TimeScale = 0;
        rig.Shell.GoToMAinMenu();
        rig.Tick();
        Assert.Equal("MainMenu", rig.World.Scenes.Active.Name);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.True(rig.World.Audio.Paused);
    }

    [Fact]
    public void After_a_failed_play_the_end_panel_restart_starts_the_scene_over()
    {
        // Hits picks no note by default, so all twelve pass as misses and the play fails.
        var rig = new ShellRig(2);
        rig.Play(0);
        rig.PlayOut();

        Assert.True(rig.RestartButton.Click());
        rig.Tick();

        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(0.5f, rig.Meter.Value);
        Assert.Equal(ShellRig.CompletedTitle, rig.EndTitle.Text);
        Assert.True(rig.Chooser.Owner.IsActive);
        Assert.False(rig.EndPanel.Owner.IsActive);
        // Must be set before Play, because the presses are scripted from it at song start; here
        // only the first note is missed.
        rig.Hits = k => k != 0;
        rig.Play(0);
        rig.PlayOut();
        Assert.Equal(ShellRig.CompletedTitle, rig.EndTitle.Text);
        Assert.False(rig.Director.IsPlaying);
    }

    [Fact]
    public void The_game_scene_shows_its_welcome_panel_for_3_seconds_on_a_fresh_install()
    {
        var rig = new ShellRig(1);
        Assert.True(rig.Welcome.IsSelfActive);

        // 2.9 s and then 3.1 s bracket the three seconds.
        rig.Run(2.9);
        Assert.True(rig.Welcome.IsSelfActive);
        rig.Run(0.2);
        Assert.False(rig.Welcome.IsSelfActive);
    }
}
