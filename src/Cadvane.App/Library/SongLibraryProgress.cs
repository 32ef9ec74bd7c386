using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Library;

/// <summary>
/// The start-up scene's view of the library loading: every frame it takes in the songs found,
/// moves the bar and says what is being looked at; once the songs the index held are listed it
/// activates the router, whose own pause then begins. The scan goes on behind the menus, and the
/// chooser takes in what it finds.
/// </summary>
public sealed class SongLibraryProgress : Component
{
    /// <summary>Songs listed per frame at most, so no frame takes long (listing one is a summary, not a build).</summary>
    public const int SongsPerFrame = 200;

    [Authored]
    private Slider m_Bar = null!;

    [Authored]
    private TextLabel m_Label = null!;

    [Authored]
    private SceneObject m_Router = null!;

    private string? m_Shown;
    private bool m_Routed;

    /// <summary>The loader whose progress is shown.</summary>
    public SongLibraryLoader? Loader { get; set; }

    protected override void OnFirstFrame() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (m_Routed || Loader is not { } loader)
        {
            return;
        }

        loader.Pump(Log, SongsPerFrame);
        m_Bar.Value = loader.Progress;
        var status = loader.Status;
        if (!ReferenceEquals(status, m_Shown))
        {
            m_Label.Text = status;
            m_Shown = status;
        }

        if (loader.IsListed)
        {
            m_Routed = true;
            m_Router.Activate();
        }
    }
}
