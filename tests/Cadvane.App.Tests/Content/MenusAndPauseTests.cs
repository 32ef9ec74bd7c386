/*
 * Drives the shipped start-up, menu and game scenes through ContentRig and checks what the player
 * would meet. Tests wait for a scene or click a button by its label, run some time so the change
 * can take effect, then read the world's scene, settings, time scale and audio. The pause tests
 * start the first listed song with the bot playing, because a song left alone could fail before
 * the pause is tried.
 */
using Cadvane.App.Content;
using Cadvane.App.Shell;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Input;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Content;

/// <summary>The menu's stepper and quit, and the game scene's pause, in the shipped scenes.</summary>
public sealed class MenusAndPauseTests
{
    [Fact]
    public void TheStartUpSceneWelcomesAndRoutesToTheMenuWhoseMusicPlays()
    {
        var rig = new ContentRig();
        Assert.Equal(SceneNames.Startup, rig.Scene);
        Assert.True(rig.Find<MyWelcomeMenuDisable>().Owner.IsActive);
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 5);
        // The menu gets a moment to run, so the device's last buffer holds music; a sample other
        // than zero proves sound is really mixed, beyond IsPlaying being set.
        rig.Run(0.1);

        Assert.Equal(new[] { 0, 1, 2 }, new[] { "Startup", "MainMenu", "Game" }.Select(rig.World.Scenes.IndexOf));
        var music = rig.Find<MyMainMenuManager>().mainMenuAudio!;
        Assert.True(music.IsPlaying);
        Assert.Contains(rig.Device.LastBuffer.ToArray(), s => s != 0);
    }

    [Fact]
    public void TheStepperWrapsTheDifficultyAndShowsOneIndicator()
    {
        var rig = new ContentRig();
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 5);
        rig.Click("Start");
        rig.Run(2.5);
        rig.Click("Play");
        rig.Run(2.5);
        var menu = rig.Find<MyMainMenuManager>();
        // The difficulty starts on index 1, the middle of three indicators.
        Assert.Equal(new[] { false, true, false }, menu.diffyImages.Select(i => i.IsActive));

        // Two steps up from 1 go to 2 and then wrap to 0. The -1 default would show up if the
        // setting had never been stored.
        rig.Click("Harder");
        rig.Click("Harder");
        Assert.Equal(0, rig.World.Settings.GetInt("DIFFY", -1));
        Assert.Equal(new[] { true, false, false }, menu.diffyImages.Select(i => i.IsActive));
        // One step down from 0 wraps the other way, to 2.
        rig.Click("Easier");
        Assert.Equal(2, rig.World.Settings.GetInt("DIFFY", -1));
        Assert.Equal(new[] { false, false, true }, menu.diffyImages.Select(i => i.IsActive));
    }

    [Fact]
    public void QuitFromTheMenuQuitsTheGame()
    {
        var rig = new ContentRig();
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 5);
        rig.Click("Start");
        rig.Run(2.5);
        rig.Click("Quit");
        Assert.False(rig.World.IsPlaying);
    }

    /// <summary>Escape pauses a playing song; the pause menu's way out releases the pause before it loads.</summary>
    [Theory]
    [InlineData("Restart", "Game")]
    [InlineData("Main Menu", "MainMenu")]
    public void ThePauseMenuLeavesUnpaused(string button, string scene)
    {
        var rig = new ContentRig { Autoplay = true };
        rig.GoToGame();
        rig.Find<SongChooserPanel>();
        var list = rig.Find<SongChooserPanel>().Owner.Placement.Children.Single(c => c.Owner.Name == "Song List");
        Assert.True(list.Children[0].Owner.Get<Engine.Visuals.Button>()!.Click());
        rig.Click("Play");
        Assert.True(rig.PauseButton.Owner.IsActive);
        // Six seconds bring the song well under way before Escape is pressed.
        rig.Run(6);

        // The key is held over one tick so that a frame sees it down, then released.
        rig.World.Input.PressKey(Key.Escape);
        rig.Tick();
        rig.World.Input.ReleaseKey(Key.Escape);
        rig.Run(0.5);
        Assert.Equal(0, rig.World.Time.TimeScale);
        Assert.True(rig.World.Audio.Paused);
        Assert.True(rig.Button("Resume").Owner.IsActive);

        rig.Click(button);
        rig.Run(0.5);
        Assert.Equal(scene, rig.Scene);
        // Time scale and audio pause are read from the world, which outlives the scene, so a pause
        // left on would freeze and silence the scene just loaded.
        Assert.False(rig.World.Audio.Paused);
        Assert.Equal(1, rig.World.Time.TimeScale);
    }

    [Fact]
    public void EscapeFromThePauseMenuResumesTheSong()
    {
        var rig = new ContentRig { Autoplay = true };
        rig.GoToGame();
        var list = rig.Find<SongChooserPanel>().Owner.Placement.Children.Single(c => c.Owner.Name == "Song List");
        Assert.True(list.Children[0].Owner.Get<Engine.Visuals.Button>()!.Click());
        rig.Click("Play");
        rig.Run(6);
        // The first Escape pauses and the second resumes; the release between them makes the
        // second a new press.
        for (var i = 0; i < 2; i++)
        {
            rig.World.Input.PressKey(Key.Escape);
            rig.Tick();
            rig.World.Input.ReleaseKey(Key.Escape);
            rig.Run(0.5);
        }

        Assert.Equal(1, rig.World.Time.TimeScale);
        Assert.False(rig.World.Audio.Paused);
        // The song is played on to its end panel, because a pause that shifted the notes against
        // the music would show up as misses in the rest of the song.
        rig.RunUntil(() => rig.Find<RhythmGameManager>().EndScorePanel!.Owner.IsActive);
        Assert.DoesNotContain(rig.Judged, j => j.Miss);
    }
}
