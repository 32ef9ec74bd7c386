using System.Globalization;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.UI;

/// <summary>
/// The selected song's details (title, author, length, difficulty, best score), a preview that
/// repeats the first seconds of its audio, and the button that starts it.
/// </summary>
public class SelectedSongPanel : Component
{
    [Authored]
    private TextLabel m_TitleTmp = null!;

    [Authored]
    private TextLabel m_ArtistTmp = null!;

    [Authored]
    private TextLabel m_TimeTmp = null!;

    [Authored]
    private HighScoreUI m_HighScoreUi = null!;

    [Authored]
    private TextLabel m_Difficulty = null!;

    [Authored]
    private Button m_PlaySongButton = null!;

    [Authored]
    private AudioSource m_AudioSource = null!;

    [Authored]
    private float m_PreviewLength = 15;

    private SongChooserPanel? m_SongChooserPanel;
    private CadvaneAsset? m_SelectedSong;
    private bool m_PreviewWaiting;

    // The preview plays the song's opening stretch while the rest of its audio decodes.
    private bool m_PlayingHead;

    public CadvaneAsset? SelectedSong => m_SelectedSong;

    /// <summary>Raised with the song once it is selected and shown, its preview started.</summary>
    public event Action<CadvaneAsset>? SongSelected;

    public void Open(SongChooserPanel songChooserPanel) => m_SongChooserPanel = songChooserPanel;

    public void SetSelectedSong(CadvaneAsset song)
    {
        // Only the selected song holds its notes and audio; the one before lets go of them.
        if (m_SelectedSong is { } before && !ReferenceEquals(before, song))
        {
            before.Release();
        }

        m_SelectedSong = song;
        song.Prepare();
        if (song.HighScore is null)
        {
            song.SetHighScore(new ScoreData());
        }

        if (ScoreManager.Instance?.ScoreSettings is { } settings)
        {
            song.HighScore!.Initialize(settings, song);
        }

        UpdateVisual();
        m_PreviewWaiting = song.IsLoading;
        m_PlayingHead = false;
        if (m_PreviewWaiting)
        {
            // Its audio is still decoding: the preview starts once its opening is ready.
            StopPreviewClip();
            m_AudioSource.Clip = null;
            StartHead(song);
        }
        else
        {
            StartPreview(song);
        }

        SongSelected?.Invoke(song);
    }

    protected void PlayPreviewClip() => m_AudioSource.PlayFrom(0);

    protected void StopPreviewClip() => m_AudioSource.Stop();

    protected override void OnCreated() => m_PlaySongButton.AddClickListener(PlaySelectedSong);

    protected override void OnFrame()
    {
        if (m_PreviewWaiting && m_SelectedSong is { } waiting && !m_PlayingHead)
        {
            StartHead(waiting);
        }

        if (m_PreviewWaiting && m_SelectedSong is { IsLoading: false } song)
        {
            m_PreviewWaiting = false;
            if (m_PlayingHead && m_AudioSource.IsPlaying)
            {
                // The opening goes on playing (it holds the whole preview); the song is made whole.
                song.Ready();
                DurationText.Write(m_TimeTmp, song.Duration);
            }
            else
            {
                StartPreview(song);
            }

            m_PlayingHead = false;
        }

        if (m_AudioSource.IsPlaying && m_AudioSource.Time > m_PreviewLength)
        {
            PlayPreviewClip();
        }
    }

    private void StartHead(CadvaneAsset song)
    {
        if (song.PreviewClip is { } head)
        {
            m_PlayingHead = true;
            m_AudioSource.Clip = head;
            PlayPreviewClip();
        }
    }

    private void StartPreview(CadvaneAsset song)
    {
        song.Ready();
        DurationText.Write(m_TimeTmp, song.Duration);
        m_AudioSource.Clip = song.AudioClip;
        PlayPreviewClip();
    }

    private void PlaySelectedSong()
    {
        m_PreviewWaiting = false;
        m_PlayingHead = false;
        StopPreviewClip();
        m_SongChooserPanel?.PlaySelectedSong();
    }

    private void UpdateVisual()
    {
        var song = m_SelectedSong!;
        m_TitleTmp.Text = song.ShownName ?? string.Empty;
        m_ArtistTmp.Text = song.Authour ?? string.Empty;
        DurationText.Write(m_TimeTmp, song.Duration);
        m_HighScoreUi.SetScoreData(song.HighScore!);
        m_Difficulty.SetFormatted(default, song.Dificulty, default, CultureInfo.CurrentCulture);
    }
}
