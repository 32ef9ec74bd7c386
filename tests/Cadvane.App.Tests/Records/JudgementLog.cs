using Cadvane.Engine.Core;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Tests.Records;

/// <summary>Every judgement of a play in order: the note's lane and start, its row, and the hit's offset.</summary>
internal sealed class JudgementLog
{
    private ScoreManager? m_Scores;

    public List<(int Lane, double Start, string Row, double Offset)> Judgements { get; } = new();

    public void BeforeUpdate(World world)
    {
        // The static instance may still be the one of a world played before this one.
        if (m_Scores is not null || ScoreManager.Instance is not { } scores || scores.World != world)
        {
            return;
        }

        m_Scores = scores;
        scores.OnNoteScore += (note, row) => Judgements.Add(note is null
            ? (-1, -1, row.name, 0)
            : (note.RhythmClipData.TrackID, note.RhythmClipData.ClipStart, row.name, row.miss ? 0 : note.NoteTriggerEventData.DspTimeDifference));
    }
}
