using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Library;

/// <summary>
/// Keeps the chooser from starting a song that cannot be played (its audio failed to load): while
/// one is selected its play button is hidden and the reason shown in its place. A song that plays
/// in silence keeps its play button and shows that note.
/// </summary>
public sealed class UnplayableSongGate : Component
{
    [Authored]
    private SelectedSongPanel m_Panel = null!;

    [Authored]
    private Button m_PlayButton = null!;

    [Authored]
    private TextLabel m_Reason = null!;

    /// <summary>The content that knows which songs cannot be played.</summary>
    public GameContent? Content { get; set; }

    protected override void OnCreated()
    {
        m_Reason.Owner.Deactivate();
        m_Panel.SongSelected += song =>
        {
            var reason = Content?.WhyUnplayable(song);
            var note = reason is null ? Content?.SilenceNote(song) : null;
            m_Reason.Text = reason is not null ? $"Cannot play: {reason}" : note ?? string.Empty;
            m_Reason.Owner.SetActiveSelf(reason is not null || note is not null);
            m_PlayButton.Owner.SetActiveSelf(reason is null);
        };
    }
}
