using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.UI;

/// <summary>
/// The song list and its selection, which survives closing and reopening and is shown in the
/// details panel. The list shows the songs of <see cref="Shown"/> (all of the game manager's, in
/// its order, unless told otherwise) through a few pooled rows: as many as the scroll list shows,
/// and a small margin, each bound again to the song at its place when the list scrolls or what is
/// shown changes, so a library of any size costs the same handful of buttons.
/// </summary>
public class SongChooserPanel : Component
{
    // Rows kept bound beyond each edge of the visible part, so a small scroll rebinds nothing.
    private const int c_MarginRows = 2;

    [Authored]
    private SongButton m_SongButtonTemplate = null!;

    [Authored]
    private Placement m_ScrollViewContent = null!;

    [Authored]
    private SelectedSongPanel m_SelectedSongPanel = null!;

    private readonly List<SongButton> m_Rows = new();
    private readonly List<int> m_AllSongs = new();
    private IReadOnlyList<int>? m_Shown;
    private RhythmGameManager? m_RhythmGameManager;
    private int m_SelectedIndex;
    private bool m_Populated;
    private bool m_Rebind = true;
    private int m_BoundFirst = -1;

    public RhythmGameManager? RhythmGameManager => m_RhythmGameManager;

    /// <summary>Index into the game manager's songs of the selected song.</summary>
    public int SelectedIndex => m_SelectedIndex;

    /// <summary>The pooled rows; an active row shows the song at its <see cref="SongButton.Index"/>.</summary>
    public IReadOnlyList<SongButton> Rows => m_Rows;

    /// <summary>How many of the game manager's songs the list has taken in.</summary>
    public int Listed => m_AllSongs.Count;

    /// <summary>Indices into the game manager's songs of the songs listed, in the order listed.</summary>
    public IReadOnlyList<int> Shown => m_Shown ?? m_AllSongs;

    /// <summary>Raised after the list took in songs offered since it was built.</summary>
    public event Action? ListGrew;

    /// <summary>Raised when a row is bound to a song (again), so its texts and colours can follow it.</summary>
    public event Action<SongButton>? RowBound;

    /// <summary>The active row showing the song at <paramref name="index"/> of the game manager's songs, if it is in view.</summary>
    public SongButton? RowOf(int index)
    {
        for (var i = 0; i < m_Rows.Count; i++)
        {
            if (m_Rows[i].Index == index && m_Rows[i].Owner.IsSelfActive)
            {
                return m_Rows[i];
            }
        }

        return null;
    }

    /// <summary>Selects the song at <paramref name="index"/> of the game manager's songs, as a click on its row does.</summary>
    public void Select(int index)
    {
        if (m_RhythmGameManager is null || (uint)index >= (uint)m_RhythmGameManager.Songs.Length)
        {
            return;
        }

        m_SelectedIndex = index;
        m_SelectedSongPanel.SetSelectedSong(m_RhythmGameManager.Songs[index]);
    }

    /// <summary>Lists the songs at <paramref name="shown"/> (indices into the game manager's songs), in that order; read again whenever this is called.</summary>
    public void Show(IReadOnlyList<int> shown)
    {
        m_Shown = shown;
        m_Rebind = true;
        Bind();
    }

    /// <summary>Binds every row again, as when what the rows say has changed.</summary>
    public void Rebind()
    {
        m_Rebind = true;
        Bind();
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

    /// <summary>Takes in the songs offered since the last call and shows the rows in view.</summary>
    public void PopulateScrollView()
    {
        if (m_RhythmGameManager is null)
        {
            return;
        }

        var songs = m_RhythmGameManager.Songs.Length;
        var grew = m_Populated && songs > m_AllSongs.Count;
        m_Populated = true;
        if (songs != m_AllSongs.Count)
        {
            if (songs < m_AllSongs.Count)
            {
                m_AllSongs.RemoveRange(songs, m_AllSongs.Count - songs);
            }

            for (var i = m_AllSongs.Count; i < songs; i++)
            {
                m_AllSongs.Add(i);
            }

            m_Rebind = true;
        }

        if (grew)
        {
            ListGrew?.Invoke();
        }

        Bind();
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

    protected override void OnFrame() => Follow();

    // A scroll made during the frame (wheel, drag, keys) is followed before the list is laid out.
    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (!m_Populated || m_RhythmGameManager is null)
        {
            return;
        }

        if (m_RhythmGameManager.Songs.Length != m_AllSongs.Count)
        {
            PopulateScrollView();
        }
        else
        {
            Bind();
        }
    }

    // Binds the rows to the songs in view; nothing is done while neither the scroll nor what is shown changed.
    private void Bind()
    {
        var manager = m_RhythmGameManager;
        if (manager is null || !m_Populated)
        {
            return;
        }

        var shown = Shown;
        var list = m_ScrollViewContent.Owner.Get<ScrollList>();
        int first;
        int capacity;
        if (list is null)
        {
            first = 0;
            capacity = shown.Count;
        }
        else
        {
            if (m_Rebind)
            {
                list.VirtualCount = shown.Count;
                list.ScrollBy(0);
            }

            var step = list.ItemHeight + list.Spacing;
            capacity = (step > 0 ? (int)MathF.Ceiling(list.VisibleHeight / step) + 1 : 1) + (2 * c_MarginRows);
            first = step > 0 ? (int)(list.ScrollOffset / step) - c_MarginRows : 0;
            first = Math.Max(0, Math.Min(first, shown.Count - capacity));
        }

        if (!m_Rebind && first == m_BoundFirst)
        {
            return;
        }

        m_Rebind = false;
        m_BoundFirst = first;
        var rows = Math.Max(0, Math.Min(capacity, shown.Count - first));
        while (m_Rows.Count < rows)
        {
            var copy = World.Copy(m_SongButtonTemplate.Owner, Vector3.Zero, Quaternion.Identity, m_ScrollViewContent);
            var row = copy.Get<SongButton>()!;
            row.Initialize(manager.Songs[shown[first + m_Rows.Count]], shown[first + m_Rows.Count], OnSongButtonClick);
            m_Rows.Add(row);
        }

        var songs = manager.Songs;
        for (var r = 0; r < m_Rows.Count; r++)
        {
            var row = m_Rows[r];
            var keep = r < rows && (uint)shown[first + r] < (uint)songs.Length;
            if (keep)
            {
                var index = shown[first + r];
                row.Show(songs[index], index);
                RowBound?.Invoke(row);
            }

            if (row.Owner.IsSelfActive != keep)
            {
                row.Owner.SetActiveSelf(keep);
            }
        }

        if (list is not null)
        {
            list.FirstSlot = first;
            list.Layout();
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
