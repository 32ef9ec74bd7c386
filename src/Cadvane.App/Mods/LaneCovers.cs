using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Mods;

/// <summary>
/// The lane-cover mods as boxes over the play field, shown from a song's start to its end: sudden
/// covers the top of the lanes, hidden the stretch just above the hit line, fade-in the top half
/// in a see-through shade. They are shown only while the song runs, so the pause menu and the end
/// panel (a failed song's too) are never under them.
/// </summary>
public sealed class LaneCovers : Component
{
    [Authored]
    private RhythmDirector? m_Director;

    [Authored]
    private SceneObject? m_Sudden;

    [Authored]
    private SceneObject? m_Hidden;

    [Authored]
    private SceneObject? m_FadeIn;

    private PlayMods m_Shown = (PlayMods)(-1);

    protected override void OnFrame()
    {
        var director = m_Director;
        var running = director is not null && director.IsPlaying && director.TimelinePlayer is { State: Engine.Timeline.TimelinePlayState.Playing };
        var mods = running ? director!.CurrentOptions.Mods & (PlayMods.Sudden | PlayMods.Hidden | PlayMods.FadeIn) : PlayMods.None;
        if (mods != m_Shown)
        {
            m_Shown = mods;
            Show(mods);
        }
    }

    private void Show(PlayMods mods)
    {
        Set(m_Sudden, (mods & PlayMods.Sudden) != 0);
        Set(m_Hidden, (mods & PlayMods.Hidden) != 0);
        Set(m_FadeIn, (mods & PlayMods.FadeIn) != 0);
    }

    private static void Set(SceneObject? cover, bool shown)
    {
        if (cover is null)
        {
            return;
        }

        if (shown)
        {
            cover.Activate();
        }
        else
        {
            cover.Deactivate();
        }
    }
}
