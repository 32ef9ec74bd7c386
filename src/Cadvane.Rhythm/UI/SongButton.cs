using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.UI;

/// <summary>One entry of the song list: the song's name on a button that selects it.</summary>
public class SongButton : Component
{
    [Authored]
    private TextLabel m_SongName = null!;

    [Authored]
    private Button m_Button = null!;

    private CadvaneAsset? m_Song;
    private int m_Index;

    public CadvaneAsset? Song => m_Song;

    public int Index => m_Index;

    public void Initialize(CadvaneAsset song, int index, Action<SongButton> onClickAction)
    {
        Show(song, index);
        m_Button.AddClickListener(() => onClickAction(this));
    }

    /// <summary>Shows <paramref name="song"/>, at <paramref name="index"/> of the game manager's songs, on this entry (a pooled row is shown again and again).</summary>
    public void Show(CadvaneAsset song, int index)
    {
        m_Index = index;
        if (!ReferenceEquals(song, m_Song))
        {
            m_Song = song;
            m_SongName.Text = song.ShownName ?? string.Empty;
        }
    }
}
