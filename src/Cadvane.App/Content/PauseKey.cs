using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Content;

/// <summary>The keyboard's pause: Escape pauses a song that can be paused, and resumes it from the pause menu.</summary>
public sealed class PauseKey : Component
{
    [Authored]
    public Key key = Key.Escape;

    [Authored]
    public RhythmGameManager? game;

    [Authored]
    public Button? pauseButton;

    [Authored]
    public SceneObject? pauseMenu;

    protected override void OnFrame()
    {
        if (!World.Input.WentDown(key) || !IsLive(game))
        {
            return;
        }

        var canPause = IsLive(pauseButton) && pauseButton.Owner.IsActive;
        var paused = IsLive(pauseMenu) && pauseMenu.IsActive;
        if (paused)
        {
            game.UnPause();
        }
        else if (canPause)
        {
            game.Pause();
        }
    }
}
