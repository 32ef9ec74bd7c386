using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Ads;

/// <summary>
/// Whether an overlay (an advert, the consent dialog) may be on screen: never while a song is
/// running (its director's timeline playing); otherwise it may open over a settled
/// <see cref="MenuScreen"/> and stay over any menu screen that is up, so a scene change from one
/// menu to the next keeps it. Each user keeps its own gate; asking allocates nothing once its
/// lists have grown.
/// </summary>
internal sealed class OverlayGate
{
    private readonly List<MenuScreen> m_Menus = new();
    private readonly List<RhythmDirector> m_Directors = new();

    /// <summary>An overlay that is not up may open now.</summary>
    public bool MayOpen(World world) => Allows(world, settled: true);

    /// <summary>An overlay that is up may stay.</summary>
    public bool MayStay(World world) => Allows(world, settled: false);

    private bool Allows(World world, bool settled)
    {
        world.CollectAll(m_Directors);
        for (var i = 0; i < m_Directors.Count; i++)
        {
            var director = m_Directors[i];
            if (director.IsPlaying && director.TimelinePlayer?.State == TimelinePlayState.Playing)
            {
                return false;
            }
        }

        world.CollectAll(m_Menus);
        for (var i = 0; i < m_Menus.Count; i++)
        {
            if (!settled || m_Menus[i].IsSettled)
            {
                return true;
            }
        }

        return false;
    }
}
