using System.Globalization;
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Routines;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Scoring;

/// <summary>
/// The running result of the song being played: score, chain and longest chain, a score
/// multiplier and the accuracy ID of every judgement. Each judgement the processor publishes is
/// looked up in the accuracy table, scored, announced, shown on the labels and the rank bar, and
/// answered with its pop-up from the pool; at a song's end the play becomes a result record, kept
/// as the song's best when it beats it. Scoring a judgement allocates nothing once the pop-ups'
/// pools are warm.
/// </summary>
public class ScoreManager : Component
{
    [ThreadStatic]
    private static ScoreManager? m_Instance;

    [Authored]
    private RhythmDirector? m_RhythmDirector;

    // The notes the play is measured against: the song's, or a practice section's.
    private int m_CurrentNotes;

    [Authored]
    private ScoreSettings? m_ScoreSettings;

    [Authored]
    private TextLabel? m_ScoreTmp;

    [Authored]
    private TextLabel? m_ScoreMultiplierTmp;

    [Authored]
    private TextLabel? m_ChainTmp;

    [Authored]
    private RankSlider? m_RankSlider;

    [Authored]
    private Placement? m_AccuracySpawnPoint;

    private CadvaneAsset? m_CurrentSong;
    private float m_CurrentScore;
    private List<int>? m_CurrentAccuracyIDHistogram;
    private int m_CurrentMaxChain;
    private int m_CurrentChain;
    private float m_ScoreMultiplier = 1f;
    private RoutineHandle? m_ScoreMultiplierRoutine;
    private List<NoteAccuracy>? m_RowsWithoutPopUp;

    public event Action<Note?, NoteAccuracy>? OnNoteScore;

    public event Action? OnBreakChain;

    public event Action<int>? OnContinueChain;

    public event Action<float>? OnScoreChange;

    /// <summary>The last score manager created.</summary>
    public static ScoreManager? Instance => m_Instance;

    public ScoreSettings? ScoreSettings => m_ScoreSettings;

    public CadvaneAsset? CurrentSong => m_CurrentSong;

    public float ScoreMultiplier => m_ScoreMultiplier;

    /// <summary>Starts scoring <paramref name="song"/> from nothing; a pending multiplier reset of the last song is stopped.</summary>
    public void SetSong(CadvaneAsset? song)
    {
        m_CurrentSong = song;
        m_CurrentNotes = song is null ? 0 : m_RhythmDirector is { } director && ReferenceEquals(director.SongAsset, song)
            ? PracticeSection.Notes(song, director.CurrentOptions)
            : song.RhythmClipCount;
        m_CurrentScore = 0;
        m_CurrentAccuracyIDHistogram = new List<int>(song?.RhythmClipCount ?? 0);
        m_CurrentMaxChain = 0;
        m_CurrentChain = 0;
        m_ScoreMultiplier = 1f;
        StopRoutine(m_ScoreMultiplierRoutine);
        m_ScoreMultiplierRoutine = null;
        UpdateScoreVisual();
    }

    /// <summary>Builds the song's result and keeps it as the song's best when it beats it (or the song has none).</summary>
    public void OnSongEnd(CadvaneAsset? song)
    {
        if (song is null || m_ScoreSettings is null)
        {
            Log.Warning("The song that ended cannot be scored: the score manager has no song or no score settings.", this);
            return;
        }

        if (m_CurrentAccuracyIDHistogram is null)
        {
            SetSong(song);
        }

        var result = Record(m_ScoreSettings, song);

        // Practice and other rates keep no best score.
        var ranked = m_RhythmDirector is null || m_RhythmDirector.CurrentOptions.IsRanked;
        if (ranked && (song.HighScore is null || result.FullScore > song.HighScore.FullScore))
        {
            song.SetHighScore(result);
        }
    }

    /// <summary>The result of the current song so far (an empty record before any song).</summary>
    public ScoreData GetScoreData()
    {
        if (m_CurrentSong is null || m_ScoreSettings is null || m_CurrentAccuracyIDHistogram is null)
        {
            return new ScoreData();
        }

        return Record(m_ScoreSettings, m_CurrentSong);
    }

    public NoteAccuracy? GetAccuracy(float offsetPercentage, bool miss) => miss ? GetMissAccuracy() : GetAccuracy(offsetPercentage);

    public NoteAccuracy? GetAccuracy(float offsetPercentage)
    {
        var row = m_ScoreSettings?.GetNoteAccuracy(offsetPercentage);
        if (row is null)
        {
            Log.Warning($"Note Accuracy could not be found for offset ({offsetPercentage.ToString(CultureInfo.CurrentCulture)}), make sure the score settings are correctly set up", this);
        }

        return row;
    }

    public NoteAccuracy? GetMissAccuracy() => m_ScoreSettings?.GetMissAccuracy();

    public virtual NoteAccuracy? AddNoteAccuracyScore(Note? note, float offsetPercentage, bool miss)
    {
        var row = GetAccuracy(offsetPercentage, miss);
        AddNoteAccuracyScore(note, row);
        return row;
    }

    /// <summary>Scores one judgement: chain, points, the score event, and its accuracy ID while a song is set.</summary>
    public virtual void AddNoteAccuracyScore(Note? note, NoteAccuracy? noteAccuracy)
    {
        if (noteAccuracy is null)
        {
            Log.Warning("Note Accuracy is null", this);
            return;
        }

        if (noteAccuracy.breakChain)
        {
            m_CurrentChain = 0;
            OnBreakChain?.Invoke();
        }
        else
        {
            m_CurrentChain++;
            m_CurrentMaxChain = Math.Max(m_CurrentMaxChain, m_CurrentChain);
            OnContinueChain?.Invoke(m_CurrentChain);
        }

        AddScore(noteAccuracy.score);
        OnNoteScore?.Invoke(note, noteAccuracy);
        if (m_CurrentSong is not null && m_ScoreSettings is not null)
        {
            m_CurrentAccuracyIDHistogram?.Add(m_ScoreSettings.GetID(noteAccuracy));
        }
    }

    /// <summary>Adds points: a score of 0 or more times the multiplier, a penalty as it is.</summary>
    public virtual void AddScore(float score)
    {
        if (score >= 0)
        {
            score *= m_ScoreMultiplier;
        }

        m_CurrentScore += score;
        OnScoreChange?.Invoke(m_CurrentScore);
        UpdateScoreVisual();
    }

    public void SetMultiplier(float multiplier)
    {
        m_ScoreMultiplier = multiplier;
        UpdateScoreVisual();
    }

    /// <summary>Sets the multiplier for <paramref name="time"/> seconds of the audio clock; a second call starts the wait over.</summary>
    public void SetMultiplier(float multiplier, float time)
    {
        m_ScoreMultiplier = multiplier;
        UpdateScoreVisual();
        StopRoutine(m_ScoreMultiplierRoutine);
        m_ScoreMultiplierRoutine = StartRoutine(ResetMultiplierDelayed(time));
    }

    /// <summary>Sets the multiplier back to 1 once the adaptive audio clock has run <paramref name="delay"/> seconds.</summary>
    public IEnumerator<Wait> ResetMultiplierDelayed(float delay)
    {
        var start = DspTime.AdaptiveTime;
        while (DspTime.AdaptiveTime < start + delay)
        {
            yield return Wait.NextFrame;
        }

        m_ScoreMultiplier = 1f;
        UpdateScoreVisual();
    }

    public int GetChain() => m_CurrentChain;

    public float GetMaxChain() => m_CurrentMaxChain;

    public float GetScore() => m_CurrentScore;

    /// <summary>The chain in whole percent of the song's notes (truncated); 0 without notes or a song.</summary>
    public float GetChainPercentage() => ChainPercentage(m_CurrentChain);

    public float GetMaxChainPercentage() => ChainPercentage(m_CurrentMaxChain);

    /// <summary>The score in percent of every note judged best without multiplier; 0 when there is nothing to divide by.</summary>
    public float GetScorePercentage() =>
        m_CurrentSong is null || m_ScoreSettings is null ? 0f : ScoreData.ScorePercentage(m_CurrentScore, m_ScoreSettings.MaxNoteScore, m_CurrentNotes);

    public ScoreRank? GetRank() => m_ScoreSettings?.GetRank(GetScorePercentage());

    /// <summary>Refreshes the score, multiplier and chain labels and the rank bar that are set.</summary>
    public void UpdateScoreVisual()
    {
        var culture = CultureInfo.CurrentCulture;
        m_ScoreTmp?.SetFormatted(default, m_CurrentScore, "G7", culture);
        if (m_ScoreMultiplierTmp is not null)
        {
            if (m_ScoreMultiplier == 1f)
            {
                m_ScoreMultiplierTmp.Text = string.Empty;
            }
            else
            {
                m_ScoreMultiplierTmp.SetFormatted("X", m_ScoreMultiplier, "G7", culture);
            }
        }

        m_ChainTmp?.SetNumber(m_CurrentChain);
        if (m_RankSlider is not null)
        {
            var percentage = m_CurrentSong is null ? 0f : GetScorePercentage();
            m_RankSlider.SetRank(percentage, m_ScoreSettings?.GetRank(percentage));
        }
    }

    public virtual void ScorePopup(Vector3 spawnPoint, NoteAccuracy? noteAccuracy)
    {
        if (noteAccuracy is null)
        {
            return;
        }

        if (noteAccuracy.popTemplate is null)
        {
            // Warned once per row: a table without pop-ups still scores every judgement.
            m_RowsWithoutPopUp ??= new List<NoteAccuracy>();
            if (!m_RowsWithoutPopUp.Contains(noteAccuracy))
            {
                m_RowsWithoutPopUp.Add(noteAccuracy);
                Log.Warning($"The accuracy row '{noteAccuracy.name}' has no pop-up template; its judgements show no pop-up.", this);
            }

            return;
        }

        Pop(noteAccuracy.popTemplate, spawnPoint);
    }

    /// <summary>A copy of <paramref name="template"/> from the pool at <paramref name="spawnPoint"/>; it manages its own life.</summary>
    public virtual void Pop(SceneObject template, Vector3 spawnPoint) => PoolManager.Instantiate(template, spawnPoint, Quaternion.Identity);

    protected override void OnCreated()
    {
        m_Instance = this;
        Toolbox.Set(this, 0);
    }

    protected override void OnFirstFrame()
    {
        if (m_RhythmDirector is null)
        {
            m_RhythmDirector = Toolbox.Get<RhythmDirector>(0);
        }

        if (m_ScoreSettings is null)
        {
            Log.Warning("The score manager has no score settings; judgements cannot be scored.", this);
        }

        UpdateScoreVisual();
        if (m_RhythmDirector is null)
        {
            return;
        }

        m_RhythmDirector.OnSongPlay += HandleOnSongPlay;
        m_RhythmDirector.OnSongEnd += HandleOnSongEnd;
        if (m_RhythmDirector.RhythmProcessor is { } processor)
        {
            processor.OnNoteTriggerEvent += HandleOnNoteTriggerEvent;
        }
    }

    [ResetOnWorldStart]
    private static void ResetShared() => m_Instance = null;

    // The play so far as a record of the song: a copy of the accuracy IDs, the score and the longest chain.
    private ScoreData Record(ScoreSettings settings, CadvaneAsset song) =>
        ReferenceEquals(song, m_CurrentSong) && m_CurrentNotes != song.RhythmClipCount
            ? new(m_CurrentAccuracyIDHistogram?.ToArray() ?? Array.Empty<int>(), m_CurrentScore, m_CurrentMaxChain, settings, song, m_CurrentNotes)
            : new(m_CurrentAccuracyIDHistogram?.ToArray() ?? Array.Empty<int>(), m_CurrentScore, m_CurrentMaxChain, settings, song);

    private float ChainPercentage(int chain)
    {
        var notes = m_CurrentSong is null ? 0 : m_CurrentNotes;
        return notes > 0 ? chain * 100 / notes : 0f;
    }

    private void HandleOnSongPlay() => SetSong(m_RhythmDirector?.SongAsset);

    private void HandleOnSongEnd() => OnSongEnd(m_RhythmDirector?.SongAsset);

    private void HandleOnNoteTriggerEvent(NoteTriggerEventData data)
    {
        var row = AddNoteAccuracyScore(data.Note, data.DspTimeDifferencePercentage, data.Miss);
        var position = m_AccuracySpawnPoint?.Position
            ?? data.Note?.RhythmClipData.TrackObject?.EndPoint?.Position
            ?? Vector3.Zero;
        ScorePopup(position, row);
    }
}
