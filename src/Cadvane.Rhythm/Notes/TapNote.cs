using Cadvane.Engine.Core;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// A note hit by a press on its lane. Its ideal moment is the middle of its clip; it travels
/// along the lane, sits on the end point at that moment and, if nobody hits it, travels on.
/// </summary>
public class TapNote : Note
{
    /// <summary>True: a clip end without a hit reports a miss; false: it reports nothing.</summary>
    [Authored]
    protected bool isMe;

    public override void Initialize(RhythmClipData rhythmClipData) => base.Initialize(rhythmClipData);

    public override void Reset() => base.Reset();

    /// <summary>Judges a press: the offset from the middle of the clip, in percent of half the clip.</summary>
    public override void OnTriggerInput(InputEventData inputEventData)
    {
        if (!inputEventData.Tap)
        {
            return;
        }

        JudgeHit(inputEventData);
    }

    protected override void ActivateNote() => base.ActivateNote();

    /// <summary>Leaves the lane; an unhit note then reports a miss when it is set to, and stays visible.</summary>
    protected override void DeactivateNote()
    {
        base.DeactivateNote();
        if (World.IsPlaying && !m_IsTriggered && isMe)
        {
            InvokeNoteTriggerEventMiss();
        }
    }

    protected override void HybridUpdate(double timeFromStart, double timeFromEnd) => PlaceLater(timeFromStart, timeFromEnd);

    /// <summary>On the end point at the middle of the clip, on the lane before and after it.</summary>
    protected override void Place(double timeFromStart, double timeFromEnd)
    {
        var deltaT = (float)(timeFromStart - (m_RhythmClipData.RealDuration * 0.5));
        Placement.Position = LanePosition(deltaT);
    }

    /// <summary>An update only moves a tap note, but for its activation at its clip start and its end at its clip end.</summary>
    protected internal override double QuietUntil(out bool moves)
    {
        moves = true;
        return QuietUntilByState();
    }

    /// <summary>Hides the note, publishes the hit judged at the clock now and takes the note off its lane.</summary>
    protected void JudgeHit(InputEventData inputEventData)
    {
        Owner.Deactivate();
        m_IsTriggered = true;
        var half = m_RhythmClipData.RealDuration * 0.5;
        var offset = CurrentTime - m_RhythmClipData.ClipStart - half;
        var scaled = MathF.Abs((float)(offset * 100));

        // A clip of no length has no window to share out: on time is perfect, anything else the edge.
        var percentage = half > 0 ? (float)(scaled / half) : (scaled == 0 ? 0f : 100f);
        InvokeNoteTriggerEvent(inputEventData, offset, percentage);
        m_RhythmClipData.TrackObject?.RemoveActiveNote(this);
    }
}
