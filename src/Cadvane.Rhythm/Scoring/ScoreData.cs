using Cadvane.Engine.Core;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Scoring;

/// <summary>
/// The result of one play: the accuracy ID of every judgement in order, the score and the longest
/// chain (the stored form), and what follows from them once initialised for a song: the count per
/// accuracy ID, whether every note was chained, and the grade.
/// </summary>
public class ScoreData
{
    [Authored]
    private int[] m_NoteAccuracyIDHistogram;

    [Authored]
    private float m_FullScore;

    [Authored]
    private int m_MaxChain;

    private int[] m_NoteAccuracyIDCounts = Array.Empty<int>();
    private bool m_FullChain;
    private ScoreRank? m_Rank;

    /// <summary>An empty record: no judgements, score 0, chain 0.</summary>
    public ScoreData()
    {
        m_NoteAccuracyIDHistogram = Array.Empty<int>();
    }

    /// <summary>A record of these judgements (the array is kept, so callers pass a copy), initialised for the song.</summary>
    public ScoreData(int[] histogram, float fullScore, int maxChain, ScoreSettings scoreSettings, CadvaneAsset song)
    {
        m_NoteAccuracyIDHistogram = histogram ?? Array.Empty<int>();
        m_FullScore = fullScore;
        m_MaxChain = maxChain;
        Initialize(scoreSettings, song);
    }

    /// <summary>A record of a play of part of the song (practice): its grade and full chain against the <paramref name="notes"/> of that part.</summary>
    public ScoreData(int[] histogram, float fullScore, int maxChain, ScoreSettings scoreSettings, CadvaneAsset song, int notes)
    {
        m_NoteAccuracyIDHistogram = histogram ?? Array.Empty<int>();
        m_FullScore = fullScore;
        m_MaxChain = maxChain;
        Initialize(scoreSettings, song, notes);
    }

    /// <summary>A record in its stored form (judgements, score, chain), not yet initialised for a song.</summary>
    public static ScoreData FromStored(int[] histogram, float fullScore, int maxChain) => new()
    {
        m_NoteAccuracyIDHistogram = histogram ?? Array.Empty<int>(),
        m_FullScore = fullScore,
        m_MaxChain = maxChain,
    };

    public IReadOnlyList<int> NoteAccuracyIDHistogram => m_NoteAccuracyIDHistogram;

    public IReadOnlyList<int> NoteAccuracyIDCounts => m_NoteAccuracyIDCounts;

    public float FullScore => m_FullScore;

    public int MaxChain => m_MaxChain;

    public bool FullChain => m_FullChain;

    public ScoreRank? Rank => m_Rank;

    /// <summary>
    /// Rebuilds the counts, the full-chain flag and the grade. An accuracy ID outside the table
    /// (a record made with other settings) is left uncounted, with one warning; a song with no
    /// notes or a best row worth nothing gives a score percentage of 0.
    /// </summary>
    public void Initialize(ScoreSettings scoreSettings, CadvaneAsset song)
    {
        ArgumentNullException.ThrowIfNull(song);
        Initialize(scoreSettings, song, song.RhythmClipCount);
    }

    /// <summary>As <see cref="Initialize(ScoreSettings, CadvaneAsset)"/>, measured against <paramref name="notes"/> notes (a practice section's).</summary>
    public void Initialize(ScoreSettings scoreSettings, CadvaneAsset song, int notes)
    {
        ArgumentNullException.ThrowIfNull(scoreSettings);
        ArgumentNullException.ThrowIfNull(song);
        var table = scoreSettings.OrderedAccuracyTable;
        m_NoteAccuracyIDCounts = new int[table.Count];
        var outside = 0;
        foreach (var id in m_NoteAccuracyIDHistogram)
        {
            if (id >= 0 && id < m_NoteAccuracyIDCounts.Length)
            {
                m_NoteAccuracyIDCounts[id]++;
            }
            else
            {
                outside++;
            }
        }

        if (outside > 0 && World.HasCurrent)
        {
            World.Current.Log.Warning(
                $"The score record of '{song.Name}' holds {outside} judgement(s) whose accuracy ID is not in the score settings '{scoreSettings.Name}'; they are not counted.");
        }

        m_FullChain = m_MaxChain >= notes;
        var best = table.Count > 0 ? table[0].score : 0f;
        m_Rank = scoreSettings.GetRank(ScorePercentage(m_FullScore, best, notes));
    }

    /// <summary>Score × 100 ÷ (best row's score × notes) in single precision; 0 when that divisor is 0 or less.</summary>
    public static float ScorePercentage(float score, float bestRowScore, int notes)
    {
        var divisor = bestRowScore * notes;
        return divisor > 0 ? score * 100f / divisor : 0f;
    }
}
