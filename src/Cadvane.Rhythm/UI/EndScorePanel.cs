using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.UI;

/// <summary>
/// Shown when a song ends, normally or failed: the play's record beside the song's best, the
/// better of the two kept as the new best (an equal score replaces the old record), and a next
/// button back to the song chooser.
/// </summary>
public class EndScorePanel : Component
{
    [Authored]
    private HighScoreUI m_ScoreUi = null!;

    [Authored]
    private HighScoreUI m_HighScoreUi = null!;

    [Authored]
    private Button m_NextButton = null!;

    // Says why a play set no best score (practice, another rate); hidden after a ranked play.
    [Authored]
    private TextLabel? m_NoBestScoreText;

    private RhythmGameManager? m_RhythmGameManager;

    /// <summary>
    /// For a play under other judgement rules that keeps a best: that rule set's best, the play
    /// counted, shown beside the play. Without it such a play is shown beside itself.
    /// </summary>
    public Func<PlayOptions, ScoreData, ScoreData?>? RulesBest { get; set; }

    public void Open(RhythmGameManager gameManager)
    {
        m_RhythmGameManager = gameManager;
        Owner.Activate();
        var score = ScoreManager.Instance?.GetScoreData() ?? new ScoreData();
        var song = gameManager.SelectedSong;
        var highScore = song?.HighScore;

        var options = gameManager.RhythmDirector.CurrentOptions;
        if (!options.IsRanked)
        {
            // Practice and other rates leave the best record alone; other rules keep their own bests,
            // whose records the song's own best cannot be shown beside.
            ShowNoBestScore(options.UnrankedNote);
            var beside = options.Rules is null ? highScore ?? new ScoreData()
                : options.KeepsBest ? RulesBest?.Invoke(options, score) ?? score
                : score;
            UpdateVisual(score, beside);
            return;
        }

        ShowNoBestScore(string.Empty);

        // A song started without the chooser may have no best record yet: the play becomes it.
        if (highScore is null || score.FullScore >= highScore.FullScore)
        {
            song?.SetHighScore(score);
            highScore = score;
        }

        UpdateVisual(score, highScore);
    }

    public void Next()
    {
        Close();
        m_RhythmGameManager?.SongChooser.Open(m_RhythmGameManager);
    }

    public void Close() => Owner.Deactivate();

    protected override void OnCreated() => m_NextButton.AddClickListener(Next);

    private void ShowNoBestScore(string note)
    {
        if (!IsLive(m_NoBestScoreText))
        {
            return;
        }

        m_NoBestScoreText.Text = note;
        if (note.Length == 0)
        {
            m_NoBestScoreText.Owner.Deactivate();
        }
        else
        {
            m_NoBestScoreText.Owner.Activate();
        }
    }

    private void UpdateVisual(ScoreData score, ScoreData highScore)
    {
        m_ScoreUi.SetScoreData(score);
        m_HighScoreUi.SetScoreData(highScore);
    }
}
