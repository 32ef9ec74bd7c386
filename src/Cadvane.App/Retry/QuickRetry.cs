using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Retry;

/// <summary>
/// Starts the song last played again at once, with the options it was played with, without the
/// chooser: from the pause menu's and the end panel's retry buttons, and by holding the retry key
/// (the backquote) for <see cref="HoldSeconds"/> during play. A held key retries once; it must be
/// let go before it can again.
/// </summary>
public sealed class QuickRetry : Component
{
    public const double HoldSeconds = 0.5;

    [Authored]
    public RhythmGameManager? game;

    [Authored]
    public Button? pauseButton;

    [Authored]
    public SceneObject? pauseMenu;

    [Authored]
    public Key holdKey = Key.Backquote;

    private double m_Held;
    private bool m_WaitForRelease;

    public void Retry()
    {
        if (!IsLive(game) || game.SelectedSong is not { } song)
        {
            return;
        }

        var director = game.RhythmDirector;
        if (IsLive(pauseMenu) && pauseMenu.IsActive)
        {
            game.UnPause();
        }

        game.EndScorePanel?.Close();
        if (IsLive(game.SongChooser))
        {
            game.SongChooser.Close();
        }

        // The same play again: its rate, practice, rules, mods and lane seed.
        director.Options = director.CurrentOptions;
        Log.Info($"Retry: \"{song.Name}\" starts again.", this);
        game.PlaySong(song);
        if (IsLive(pauseButton))
        {
            pauseButton.Owner.Activate();
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!input.IsHeld(holdKey))
        {
            m_Held = 0;
            m_WaitForRelease = false;
            return;
        }

        if (m_WaitForRelease || !Playing())
        {
            m_Held = 0;
            return;
        }

        m_Held += World.Time.UnscaledDelta;
        if (m_Held >= HoldSeconds)
        {
            m_Held = 0;
            m_WaitForRelease = true;
            Retry();
        }
    }

    private bool Playing() =>
        IsLive(game) && game.RhythmDirector is { IsPlaying: true, TimelinePlayer.State: TimelinePlayState.Playing }
        && !(IsLive(pauseMenu) && pauseMenu.IsActive);
}
