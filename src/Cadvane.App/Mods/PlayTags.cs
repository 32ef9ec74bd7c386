using Cadvane.App.Rules;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Mods;

/// <summary>
/// A line naming the rules and mods of the current play ("Rules: itg · Mirror · No fail"), set at
/// every song's start; empty for a play under the game's own rules without mods.
/// </summary>
public sealed class PlayTags : Component
{
    [Authored]
    private RhythmDirector? m_Director;

    [Authored]
    private TextLabel? m_Label;

    public static string Describe(PlayOptions options)
    {
        var rules = JudgementRules.Find(options.Rules) ?? JudgementRules.Own;
        var mods = PlayModNames.Titles(options.Mods);
        var head = rules.IsOwn ? string.Empty : "Rules: " + rules.Title;
        return head.Length > 0 && mods.Length > 0 ? head + " · " + mods : head + mods;
    }

    protected override void OnFirstFrame()
    {
        if (m_Director is not null)
        {
            m_Director.OnSongPlay += Show;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Director is not null)
        {
            m_Director.OnSongPlay -= Show;
        }
    }

    private void Show()
    {
        if (m_Director is not null && IsLive(m_Label))
        {
            m_Label.Text = Describe(m_Director.CurrentOptions);
        }
    }
}
