using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.UI;

/// <summary>
/// The song list: one button per song of the game manager, built on the first open, and the
/// selection, which survives closing and reopening and is shown in the details panel.
/// </summary>
public class SongChooserPanel : Component
{
    [Authored]
    private SongButton m_SongButtonTemplate = null!;

    [Authored]
    private Placement m_ScrollViewContent = null!;

    [Authored]
    private SelectedSongPanel m_SelectedSongPanel = null!;

    private RhythmGameManager? m_RhythmGameManager;
    private int m_SelectedIndex;
    private bool m_Populated;

    public RhythmGameManager? RhythmGameManager => m_RhythmGameManager;

    public void Open(RhythmGameManager gameManager)
    {
        m_RhythmGameManager = gameManager;
        PopulateScrollView();
        m_SelectedSongPanel.Open(this);
        if (gameManager.Songs.Length == 0)
        {
            Log.Warning($"The game manager '{gameManager.Name}' offers no songs; the song chooser has nothing to select.", this);
        }
        else
        {
            m_SelectedSongPanel.SetSelectedSong(gameManager.Songs[m_SelectedIndex]);
        }

        Owner.Activate();
    }

    public void PopulateScrollView()
    {
        if (m_Populated || m_RhythmGameManager is null)
        {
            return;
        }

        m_Populated = true;
        var songs = m_RhythmGameManager.Songs;
        for (var i = 0; i < songs.Length; i++)
        {
            var copy = World.Copy(m_SongButtonTemplate.Owner, Vector3.Zero, Quaternion.Identity, m_ScrollViewContent);
            copy.Get<SongButton>()!.Initialize(songs[i], i, OnSongButtonClick);
        }
    }

    /// <summary>Starts the selected song and closes the chooser.</summary>
    /// <summary>Makes the song at <paramref name="index"/> of the game manager's songs the one the next <see cref="Open"/> shows.</summary>
    public void Select(int index) => m_SelectedIndex = Math.Max(0, index);

    public void PlaySelectedSong()
    {
        if (m_RhythmGameManager is null || m_RhythmGameManager.Songs.Length == 0)
        {
            return;
        }

        m_RhythmGameManager.PlaySong(m_RhythmGameManager.Songs[m_SelectedIndex]);
        Close();
    }

    public void Close() => Owner.Deactivate();

    private void OnSongButtonClick(SongButton songButton)
    {
        m_SelectedIndex = songButton.Index;
        if (songButton.Song is { } song)
        {
            m_SelectedSongPanel.SetSelectedSong(song);
        }
    }
}
