using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// The judgement of one note. Each note owns one and refills it for every judgement, so a
/// listener reads it during the event and copies what it wants to keep.
/// </summary>
public class NoteTriggerEventData
{
    public Note Note;

    public InputEventData? InputEventData;

    public bool Miss;

    public double TriggerDspTime;

    public double DspTimeDifference;

    public float DspTimeDifferencePercentage;

    public NoteTriggerEventData(Note note)
    {
        Note = note;
    }

    public void SetTriggerData(InputEventData? eventData, double dspTimeDiff, float dspTimeDiffPerc)
    {
        InputEventData = eventData;
        TriggerDspTime = DspTime.AdaptiveTime;
        DspTimeDifference = dspTimeDiff;
        DspTimeDifferencePercentage = dspTimeDiffPerc;
        Miss = false;
    }

    public void SetMiss()
    {
        InputEventData = null;
        TriggerDspTime = DspTime.AdaptiveTime;
        DspTimeDifference = 0;
        DspTimeDifferencePercentage = 100;
        Miss = true;
    }
}
