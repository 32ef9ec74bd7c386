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
        m_Song = song;
        m_Index = index;
        m_SongName.Text = song.ShownName ?? string.Empty;
        m_Button.AddClickListener(() => onClickAction(this));
    }
}
