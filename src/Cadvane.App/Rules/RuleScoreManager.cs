using Cadvane.App.Records;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Services;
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

        if (Toolbox.Get<RhythmGameManager>(0)?.EndScorePanel is { } panel)
        {
            panel.RulesBest = RulesBest;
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

    // The best kept in the results under the play's rules, or the play when it is better or the first.
    private ScoreData? RulesBest(PlayOptions options, ScoreData play)
    {
        var song = m_Director?.SongAsset;
        var settings = ScoreSettings;
        var archive = RunRecords.Of(World)?.Archive;
        if (song is null || settings is null || archive is null || archive.Best(SongHash.Of(song), m_Rules.Name) is not { } kept || play.FullScore >= kept.Score)
        {
            return play;
        }

        var table = settings.OrderedAccuracyTable;
        var ids = new List<int>();
        foreach (var (name, count) in kept.Counts)
        {
            var id = -1;
            for (var i = 0; i < table.Count && id < 0; i++)
            {
                id = table[i].name == name ? i : -1;
            }

            ids.AddRange(Enumerable.Repeat(id, id < 0 ? 0 : count));
        }

        var record = ScoreData.FromStored(ids.ToArray(), kept.Score, kept.MaxChain);
        record.Initialize(settings, song);
        return record;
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
