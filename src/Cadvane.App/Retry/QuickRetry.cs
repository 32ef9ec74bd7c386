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
    private double m_RetriedAt = double.NaN;
    private Rhythm.Notes.RhythmProcessor? m_Processor;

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
        m_RetriedAt = World.Time.RealTimeSinceStartup;
        game.PlaySong(song);
        if (IsLive(pauseButton))
        {
            pauseButton.Owner.Activate();
        }
    }

    protected override void OnFirstFrame()
    {
        m_Processor = IsLive(game) ? game.RhythmDirector.RhythmProcessor : null;
        if (m_Processor is not null)
        {
            m_Processor.OnNoteTriggerEvent += OnJudged;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Processor is not null)
        {
            m_Processor.OnNoteTriggerEvent -= OnJudged;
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

    // The first judgement after a retry, with how long after it came and where in the song it was.
    private void OnJudged(Rhythm.Notes.NoteTriggerEventData data)
    {
        if (double.IsNaN(m_RetriedAt) || !IsLive(game))
        {
            return;
        }

        var after = World.Time.RealTimeSinceStartup - m_RetriedAt;
        m_RetriedAt = double.NaN;
        var moment = data.Note.RhythmClipData.ClipStart;
        Log.Info(System.FormattableString.Invariant($"Retry: the first judgement came {after:0.000} s after the retry, of a note at {moment:0.000} s into \"{game.SelectedSong?.Name}\"."), this);
    }

    private bool Playing() =>
        IsLive(game) && game.RhythmDirector is { IsPlaying: true, TimelinePlayer.State: TimelinePlayState.Playing }
        && !(IsLive(pauseMenu) && pauseMenu.IsActive);
}
