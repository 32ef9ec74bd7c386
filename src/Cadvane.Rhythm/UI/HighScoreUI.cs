using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.Rhythm.UI;

/// <summary>
/// Shows one score record: the score, the rank icon, the longest chain and one count per row of
/// the current score manager's ordered accuracy table, as many rows as the block has widgets.
/// </summary>
public class HighScoreUI : Component
{
    [Authored]
    private TextLabel m_ScoreTmp = null!;

    [Authored]
    private Image m_RankImage = null!;

    [Authored]
    private TextLabel m_MaxChainTmp = null!;

    [Authored]
    private AccuracyCountUI[] m_AccuracyUi = Array.Empty<AccuracyCountUI>();

    public void SetScoreData(ScoreData scoreData)
    {
        m_ScoreTmp.SetFormatted(default, scoreData.FullScore, "n2", CultureInfo.CurrentCulture);
        m_RankImage.Sprite = scoreData.Rank?.icon;
        m_MaxChainTmp.SetNumber(scoreData.MaxChain);

        var table = ScoreManager.Instance?.ScoreSettings?.OrderedAccuracyTable;
        var counts = scoreData.NoteAccuracyIDCounts;
        if (table is null || table.Count < m_AccuracyUi.Length || counts.Count < m_AccuracyUi.Length)
        {
            // Rows past the table or the record show an empty count rather than failing the screen.
            Log.Warning(
                $"The score block '{Name}' has {m_AccuracyUi.Length} accuracy rows but the score settings have {table?.Count ?? 0} and the record {counts.Count}; the rows past them show 0.",
                this);
        }

        for (var i = 0; i < m_AccuracyUi.Length; i++)
        {
            var icon = table is not null && i < table.Count ? table[i].icon : null;
            var count = i < counts.Count ? counts[i] : 0;
            m_AccuracyUi[i].SetAccuracyCount(icon, count);
        }
    }
}
