using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Content;

/// <summary>
/// Tells the player when a pad is plugged in or pulled out while the game scene runs, and pauses a
/// song being played (one whose pause button shows), so a lost pad never plays on unheard.
/// </summary>
public sealed class PadWatch : Component
{
    [Authored]
    public RhythmGameManager? game;

    [Authored]
    public Button? pauseButton;

    [Authored]
    public SceneObject? pauseMenu;

    private int m_Seen;

    protected override void OnCreated() => m_Seen = World.Input.PadChanges;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.PadChanges == m_Seen)
        {
            return;
        }

        m_Seen = input.PadChanges;
        var (pad, connected, name) = input.LastPadChange;
        var canPause = IsLive(game) && IsLive(pauseButton) && pauseButton.Owner.IsActive && !(IsLive(pauseMenu) && pauseMenu.IsActive);
        var what = connected ? "was plugged in" : "was pulled out";
        Log.PlayerWarning(canPause ? $"Pad {pad + 1} ({name}) {what}; the song is paused." : $"Pad {pad + 1} ({name}) {what}.", this);
        if (canPause)
        {
            game!.Pause();
        }
    }
}
