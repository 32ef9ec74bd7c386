using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.UI;

/// <summary>
/// The song list: one button per song of the game manager, built on the first open (a few per
/// frame when <see cref="ButtonsPerFrame"/> is set, so a long list never holds a frame up), and the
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

    private readonly List<SongButton> m_Buttons = new();
    private RhythmGameManager? m_RhythmGameManager;
    private int m_SelectedIndex;
    private bool m_Populated;

    public RhythmGameManager? RhythmGameManager => m_RhythmGameManager;

    /// <summary>Index into the game manager's songs of the selected song.</summary>
    public int SelectedIndex => m_SelectedIndex;

    /// <summary>The list's buttons, one per song in the game manager's order.</summary>
    public IReadOnlyList<SongButton> Buttons => m_Buttons;

    /// <summary>
    /// Buttons made at most per call of <see cref="PopulateScrollView"/>; the rest follow, so many a
    /// frame, while the chooser is open. All at once unless set.
    /// </summary>
    public int ButtonsPerFrame { get; set; } = int.MaxValue;

    /// <summary>True while songs offered have no button yet.</summary>
    public bool IsFilling => m_RhythmGameManager is not null && m_Buttons.Count < m_RhythmGameManager.Songs.Length;

    /// <summary>Raised after the list gained buttons for songs offered since it was built.</summary>
    public event Action? ListGrew;

    /// <summary>Selects the song at <paramref name="index"/> of the game manager's songs, as a click on its button does.</summary>
    public void Select(int index)
    {
        if (m_RhythmGameManager is null || (uint)index >= (uint)m_RhythmGameManager.Songs.Length)
        {
            return;
        }

        m_SelectedIndex = index;
        m_SelectedSongPanel.SetSelectedSong(m_RhythmGameManager.Songs[index]);
    }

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
            m_SelectedIndex = Math.Min(m_SelectedIndex, gameManager.Songs.Length - 1);
            m_SelectedSongPanel.SetSelectedSong(gameManager.Songs[m_SelectedIndex]);
        }

        Owner.Activate();
    }

    /// <summary>Builds the list on the first call; later calls add buttons for songs offered since (at most <see cref="ButtonsPerFrame"/> a call).</summary>
    public void PopulateScrollView()
    {
        if (m_RhythmGameManager is null || (m_Populated && m_Buttons.Count >= m_RhythmGameManager.Songs.Length))
        {
            return;
        }

        var grew = m_Populated;
        m_Populated = true;
        var songs = m_RhythmGameManager.Songs;
        var end = (int)Math.Min(songs.Length, (long)m_Buttons.Count + Math.Max(1, ButtonsPerFrame));
        for (var i = m_Buttons.Count; i < end; i++)
        {
            var copy = World.Copy(m_SongButtonTemplate.Owner, Vector3.Zero, Quaternion.Identity, m_ScrollViewContent);
            var button = copy.Get<SongButton>()!;
            button.Initialize(songs[i], i, OnSongButtonClick);
            m_Buttons.Add(button);
        }

        if (grew)
        {
            ListGrew?.Invoke();
        }
    }

    /// <summary>Starts the selected song and closes the chooser.</summary>
    public void PlaySelectedSong()
    {
        if (m_RhythmGameManager is null || m_RhythmGameManager.Songs.Length <= m_SelectedIndex)
        {
            return;
        }

        m_RhythmGameManager.PlaySong(m_RhythmGameManager.Songs[m_SelectedIndex]);
        Close();
    }

    public void Close() => Owner.Deactivate();

    /// <summary>A list made a few buttons a frame goes on with the next few.</summary>
    protected override void OnFrame()
    {
        if (m_Populated && IsFilling)
        {
            PopulateScrollView();
        }
    }

    private void OnSongButtonClick(SongButton songButton)
    {
        m_SelectedIndex = songButton.Index;
        if (songButton.Song is { } song)
        {
            m_SelectedSongPanel.SetSelectedSong(song);
        }
    }
}
