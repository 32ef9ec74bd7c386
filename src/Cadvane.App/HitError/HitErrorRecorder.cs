using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.HitError;

/// <summary>
/// Keeps every judged note of the current play, from the processor's judgements: its song time,
/// offset, whether that offset is a timing error, miss flag and accuracy row (looked up in the
/// score settings the way the score manager does). Starts afresh at each song's start with room
/// for all its notes, so a judgement allocates nothing.
/// </summary>
public sealed class HitErrorRecorder : Component
{
    [Authored]
    public RhythmDirector? director;

    [Authored]
    public ScoreSettings? scoreSettings;

    private readonly Action m_OnSongPlay;
    private readonly Action<NoteTriggerEventData> m_OnJudged;
    private JudgedNote[] m_Notes = Array.Empty<JudgedNote>();
    private int m_Count;
    private RhythmProcessor? m_Processor;

    public HitErrorRecorder()
    {
        m_OnSongPlay = Restart;
        m_OnJudged = Record;
    }

    /// <summary>Raised with each judged note as it is kept.</summary>
    public event Action<JudgedNote>? OnJudged;

    /// <summary>Raised when a song starts and the record is emptied.</summary>
    public event Action? OnRestart;

    /// <summary>The judged notes of the current play, in judgement order.</summary>
    public ReadOnlySpan<JudgedNote> Notes => m_Notes.AsSpan(0, m_Count);

    /// <summary>The current song's widest hit window in seconds, the range the views show.</summary>
    public double Window { get; private set; } = HitWindow.DefaultSeconds;

    /// <summary>The current song's length in seconds.</summary>
    public double SongLength { get; private set; }

    /// <summary>The current play's timing statistics and judgement counts.</summary>
    public HitErrorSummary Summarise() => HitErrorSummary.Of(Notes, scoreSettings?.OrderedAccuracyTable.Count ?? 0);

    protected override void OnFirstFrame()
    {
        if (!IsLive(director))
        {
            return;
        }

        director.OnSongPlay += m_OnSongPlay;
        m_Processor = director.RhythmProcessor;
        if (IsLive(m_Processor))
        {
            m_Processor.OnNoteTriggerEvent += m_OnJudged;
        }

        if (director.IsPlaying)
        {
            Restart();
        }
    }

    protected override void OnDestroyed()
    {
        if (IsLive(director))
        {
            director.OnSongPlay -= m_OnSongPlay;
        }

        if (m_Processor is not null)
        {
            m_Processor.OnNoteTriggerEvent -= m_OnJudged;
        }
    }

    private void Restart()
    {
        var song = director?.SongAsset;
        var room = (song?.RhythmClipCount ?? 0) + 16;
        if (m_Notes.Length < room)
        {
            m_Notes = new JudgedNote[room];
        }

        m_Count = 0;
        Window = HitWindow.Of(song);
        SongLength = song?.Duration ?? 0;
        OnRestart?.Invoke();
    }

    private void Record(NoteTriggerEventData judgement)
    {
        var row = judgement.Miss ? scoreSettings?.GetMissAccuracy() : scoreSettings?.GetNoteAccuracy(judgement.DspTimeDifferencePercentage);
        var id = row is null ? -1 : scoreSettings!.GetID(row);
        var note = new JudgedNote(judgement.Note.CurrentTime, judgement.DspTimeDifference, HitWindow.IsTimed(judgement), judgement.Miss, id);
        if (m_Count == m_Notes.Length)
        {
            // More judgements than the song has notes: rare, so grow by doubling.
            Array.Resize(ref m_Notes, Math.Max(16, m_Notes.Length * 2));
        }

        m_Notes[m_Count++] = note;
        OnJudged?.Invoke(note);
    }
}
