using System.Globalization;
using System.Text;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Tests.Headless;

/// <summary>
/// Every judgement of a play as text, one a line: the note's lane and clip start, its row, and the
/// hit's signed offset and percentage written to round-trip, so two plays compare bit for bit.
/// </summary>
internal sealed class PlayTranscript
{
    private readonly StringBuilder m_Lines = new();
    private ScoreManager? m_Scores;

    public string Text => m_Lines.ToString();

    public void BeforeUpdate(World world)
    {
        if (m_Scores is not null || world.FindFirst<ScoreManager>() is not { } scores)
        {
            return;
        }

        m_Scores = scores;
        scores.OnNoteScore += (note, row) =>
        {
            if (note is null)
            {
                m_Lines.Append(CultureInfo.InvariantCulture, $"- {row.name}\n");
                return;
            }

            var data = note.RhythmClipData;
            var judged = note.NoteTriggerEventData;
            m_Lines.Append(CultureInfo.InvariantCulture,
                $"{data.TrackID} {data.ClipStart:R} {row.name} {judged.DspTimeDifference:R} {judged.DspTimeDifferencePercentage:R}\n");
        };
    }
}
