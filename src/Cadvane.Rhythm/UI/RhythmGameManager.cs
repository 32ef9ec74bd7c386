using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.UI;

/// <summary>
/// Runs a play from the player's side: opens the song chooser, starts the chosen song on the
/// director, shows the running timer, pauses and resumes the whole game, ends a song on request,
/// opens the end panel when the song ends, and offers the failed ending (timeline held, director
/// still playing) for the fail meter.
/// </summary>
public class RhythmGameManager : Component
{
    [Authored]
    private CadvaneAsset[] m_Songs = Array.Empty<CadvaneAsset>();

    [Authored]
    private SongChooserPanel m_SongChooser = null!;

    [Authored]
    private EndScorePanel? m_EndScorePanel;

    [Authored]
    private SceneObject m_PauseMenu = null!;

    [Authored]
    private SceneObject? m_WelcomeMenu;

    [Authored]
    private RhythmDirector m_RhythmDirector = null!;

    [Authored]
    private TextLabel m_TimerTmp = null!;

    [Authored]
    private Button? m_PauseButton;

    [Authored]
    private Button? m_ResumeButton;

    [Authored]
    private Button? m_EndSongButton;

    [Authored]
    private Button? m_QuitButton;

    private bool m_IsPlaying;
    private double m_StartTime;
    private CadvaneAsset? m_SelectedSong;
    private bool m_Paused;

    private Action? m_OnSongEndHandler;
    private Action? m_TogglePauseHandler;
    private Action? m_UnPauseHandler;
    private Action? m_EndSongHandler;
    private Action? m_QuitGameHandler;

    public CadvaneAsset[] Songs => m_Songs ?? Array.Empty<CadvaneAsset>();

    /// <summary>
    /// Offers <paramref name="songs"/> from now on: the songs offered so far, in their order, then
    /// more found since (a library still being scanned). An open chooser lists the new ones.
    /// </summary>
    public void OfferSongs(CadvaneAsset[] songs)
    {
        ArgumentNullException.ThrowIfNull(songs);
        m_Songs = songs;
        if (IsLive(m_SongChooser) && m_SongChooser.Owner.IsActive)
        {
            m_SongChooser.PopulateScrollView();
        }
    }

    public SongChooserPanel SongChooser => m_SongChooser;

    public EndScorePanel? EndScorePanel => m_EndScorePanel;

    public RhythmDirector RhythmDirector => m_RhythmDirector;

    public CadvaneAsset? SelectedSong => m_SelectedSong;

    /// <summary>Plays the song at <paramref name="index"/> of <see cref="Songs"/>.</summary>
    public void PlaySong(int index)
    {
        var songs = Songs;
        if (index < 0 || index >= songs.Length)
        {
            Log.Warning($"The game manager has no song at position {index}; it offers {songs.Length}.", this);
            return;
        }

        PlaySong(songs[index]);
    }

    /// <summary>Starts a play of <paramref name="song"/>; the pause state is left as it is.</summary>
    public void PlaySong(CadvaneAsset song)
    {
        m_SelectedSong = song;
        m_RhythmDirector.PlaySong(song);
        m_StartTime = DspTime.AdaptiveTime;
        m_IsPlaying = true;
    }

    /// <summary>The normal end of a song: the end panel opens and the timer reads zero.</summary>
    public void OnSongEnd()
    {
        m_IsPlaying = false;
        if (IsLive(m_EndScorePanel))
        {
            m_EndScorePanel.Open(this);
            if (IsLive(m_PauseButton))
            {
                m_PauseButton.Owner.Deactivate();
            }
        }

        DrawTimer(0);
    }

    /// <summary>The failed ending: as a normal end, then the timeline is held where it is while the director still plays.</summary>
    public void OnSongEndGameOver()
    {
        OnSongEnd();
        m_RhythmDirector.TimelinePlayer?.Pause();
    }

    public void TogglePause()
    {
        if (m_Paused)
        {
            UnPause();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Shows the pause menu and stops the game: time scale 0, all audio paused, the timeline paused.</summary>
    public void Pause()
    {
        m_PauseMenu.Activate();
        m_Paused = true;
        World.Time.TimeScale = 0;
        World.Audio.Paused = true;
        m_RhythmDirector.TimelinePlayer?.Pause();
    }

    public void UnPause()
    {
        LeavePause();
        m_RhythmDirector.TimelinePlayer?.Resume();
    }

    /// <summary>Leaves the pause and stops the timeline, which ends a song still playing.</summary>
    public void MyUnPause()
    {
        LeavePause();
        m_RhythmDirector.TimelinePlayer?.Stop();
    }

    public void EndSong()
    {
        m_RhythmDirector.EndSong();
        MyUnPause();
    }

    public void MyEndSong() => m_RhythmDirector.EndSong();

    /// <summary>Releases the global audio pause; the quit button's other reactions are content.</summary>
    public void QuitGame() => World.Audio.Paused = false;

    /// <summary>Shows <paramref name="timer"/> seconds on the timer text.</summary>
    protected virtual void DrawTimer(double timer) => DurationText.Write(m_TimerTmp, timer);

    protected override void OnCreated() => Toolbox.Set(this, 0);

    protected override void OnFirstFrame()
    {
        OpenSongChooser();
        m_OnSongEndHandler = OnSongEnd;
        m_RhythmDirector.OnSongEnd += m_OnSongEndHandler;
        m_TogglePauseHandler = Listen(m_PauseButton, TogglePause);
        m_UnPauseHandler = Listen(m_ResumeButton, UnPause);
        m_EndSongHandler = Listen(m_EndSongButton, EndSong);
        m_QuitGameHandler = Listen(m_QuitButton, QuitGame);
        if (IsLive(m_WelcomeMenu))
        {
            m_WelcomeMenu.Activate();
        }
    }

    protected override void OnFrame()
    {
        if (m_IsPlaying && !m_Paused)
        {
            DrawTimer(DspTime.AdaptiveTime - m_StartTime);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_OnSongEndHandler is not null && m_RhythmDirector is not null)
        {
            m_RhythmDirector.OnSongEnd -= m_OnSongEndHandler;
        }

        Unlisten(m_PauseButton, m_TogglePauseHandler);
        Unlisten(m_ResumeButton, m_UnPauseHandler);
        Unlisten(m_EndSongButton, m_EndSongHandler);
        Unlisten(m_QuitButton, m_QuitGameHandler);
    }

    /// <summary>An entry point content may invoke by name: the timer counts from now.</summary>
    private void StartTimer()
    {
        m_StartTime = DspTime.AdaptiveTime;
        m_IsPlaying = true;
    }

    private void OpenSongChooser() => m_SongChooser.Open(this);

    private void LeavePause()
    {
        m_PauseMenu.Deactivate();
        m_Paused = false;
        World.Time.TimeScale = 1;
        World.Audio.Paused = false;
    }

    private static Action? Listen(Button? button, Action listener)
    {
        if (!IsLive(button))
        {
            return null;
        }

        button.AddClickListener(listener);
        return listener;
    }

    private static void Unlisten(Button? button, Action? listener)
    {
        if (listener is not null && button is not null)
        {
            button.RemoveClickListener(listener);
        }
    }
}
