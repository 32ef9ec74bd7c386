using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Library;

/// <summary>
/// The selected song's picture (its background or banner) in the chooser, hidden for a song with
/// none. A picture that cannot be shown is one log line naming the chart and why, once per chart.
/// </summary>
public sealed class SongPictureView : Component
{
    [Authored]
    private SelectedSongPanel m_Panel = null!;

    [Authored]
    private Image m_Picture = null!;

    // Dimmed, so the texts over it stay readable.
    private static readonly Colour s_Dim = new(1f, 1f, 1f, 0.35f);

    private readonly Dictionary<string, Sprite> m_Sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Told = new(StringComparer.Ordinal);
    private Action<CadvaneAsset>? m_OnSelected;

    /// <summary>The file shown, or null when none is.</summary>
    public string? Shown => m_Picture.Owner.IsSelfActive ? m_Picture.Sprite?.Path : null;

    protected override void OnCreated()
    {
        m_OnSelected = Show;
        m_Panel.SongSelected += m_OnSelected;
        m_Picture.Owner.SetActiveSelf(false);
        if (m_Panel.SelectedSong is { } song)
        {
            Show(song);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_OnSelected is not null)
        {
            m_Panel.SongSelected -= m_OnSelected;
        }
    }

    private void Show(CadvaneAsset song)
    {
        string? path = null;
        if (song is LibrarySong library)
        {
            path = SongPicture.Find(library.Entry, out var refusal);
            if (refusal is not null && path is null && m_Told.Add(library.Entry.File))
            {
                Log.Warning($"{library.Entry.File}: {refusal}; the song is shown without it.", this);
            }
        }

        if (path is null)
        {
            m_Picture.Owner.SetActiveSelf(false);
            return;
        }

        if (!m_Sprites.TryGetValue(path, out var sprite))
        {
            sprite = new Sprite(Path.GetFileName(path), path);
            m_Sprites.Add(path, sprite);
        }

        m_Picture.Sprite = sprite;
        m_Picture.Colour = s_Dim;
        m_Picture.Owner.SetActiveSelf(true);
    }
}
