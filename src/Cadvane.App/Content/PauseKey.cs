using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Content;

/// <summary>The keyboard's pause: Escape (or a pad's Start) pauses a song that can be paused, and resumes it from the pause menu.</summary>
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
        var input = World.Input;
        if (!(input.WentDown(key) || input.WentDown(PadMenu.Pause)) || !IsLive(game))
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
