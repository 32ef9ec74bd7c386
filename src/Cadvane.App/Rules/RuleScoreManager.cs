using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Rules;

/// <summary>
/// The score manager that plays each song under the judgement rules its options name: at a song's
/// start it takes that rule set's score settings (made once per rule set), judges every hit by
/// milliseconds under them, and when the song chooser shows again it goes back to the game's own
/// settings, the ones the songs' best records are kept in.
/// </summary>
public sealed class RuleScoreManager : ScoreManager
{
    private readonly Dictionary<string, ScoreSettings> m_Made = new(StringComparer.Ordinal);
    private ScoreSettings? m_Own;
    private JudgementRules m_Rules = JudgementRules.Own;
    private RhythmDirector? m_Director;
    private SongChooserPanel? m_Chooser;

    /// <summary>The rules of the current (or last) play.</summary>
    public JudgementRules Rules => m_Rules;

    public override NoteAccuracy? AddNoteAccuracyScore(Note? note, float offsetPercentage, bool miss)
    {
        if (!m_Rules.IsOwn && !miss && note is not null)
        {
            offsetPercentage = RuleScoring.PercentOfWidest(m_Rules, offsetPercentage, RuleScoring.ToleranceSeconds(note));

            // Past the widest window is a miss under these rules.
            miss = !(offsetPercentage <= 100);
        }

        return base.AddNoteAccuracyScore(note, offsetPercentage, miss);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        m_Own = ScoreSettings;
        m_Director = AuthoredFields.Get(this, "m_RhythmDirector") as RhythmDirector;
        if (m_Director is not null)
        {
            m_Director.OnSongPlay += UseRules;
        }
    }

    protected override void OnFrame()
    {
        if (ScoreSettings == m_Own)
        {
            return;
        }

        if (!IsLive(m_Chooser))
        {
            m_Chooser = World.FindFirst<SongChooserPanel>();
        }

        // Back in the chooser: the songs' best records are in the game's own settings.
        if (m_Chooser is not null && m_Chooser.Owner.IsActive)
        {
            Use(JudgementRules.Own, m_Own);
            if (World.FindFirst<SelectedSongPanel>() is { SelectedSong: { } song } panel)
            {
                panel.SetSelectedSong(song);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Director is not null)
        {
            m_Director.OnSongPlay -= UseRules;
        }
    }

    private void UseRules()
    {
        var name = m_Director?.CurrentOptions.Rules;
        var rules = JudgementRules.Find(name);
        if (rules is null)
        {
            Log.PlayerWarning($"There are no judgement rules named '{name}' ({JudgementRules.List}); the song is judged by the game's own.", this);
            rules = JudgementRules.Own;
        }

        if (rules.IsOwn)
        {
            Use(rules, m_Own);
            return;
        }

        if (!m_Made.TryGetValue(rules.Name, out var settings))
        {
            settings = RuleScoring.Settings(World, rules);
            m_Made[rules.Name] = settings;
        }

        Use(rules, settings);
    }

    private void Use(JudgementRules rules, ScoreSettings? settings)
    {
        m_Rules = rules;
        if (settings is null || settings == ScoreSettings)
        {
            return;
        }

        _ = settings.OrderedAccuracyTable;
        AuthoredFields.Set(this, "m_ScoreSettings", settings);
        UpdateScoreVisual();
    }
}
