using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// A note that shows a number and must be pressed that many times while it is active. It waits
/// on the lane's end point from half a crochet after its clip start to half a crochet before its
/// end. The press that reaches zero hides it and judges it perfect; otherwise its clip end judges
/// it by the share of presses left, or as a miss when it was never pressed.
/// </summary>
public class CounterNote : Note
{
    [ThreadStatic]
    private static HashSet<string>? s_WarnedTemplates;

    [Authored]
    protected TextLabel? m_CounterText;

    /// <summary>True: a counter note never pressed reports a miss at its end; false: the share of presses left.</summary>
    [Authored]
    protected bool isNotEnemy = true;

    protected int m_StartCounter;
    protected int m_Counter;

    public int Counter => m_Counter;

    public int StartCounter => m_StartCounter;

    /// <summary>Takes the count from the clip's integer parameter.</summary>
    public override void Initialize(RhythmClipData rhythmClipData)
    {
        base.Initialize(rhythmClipData);
        if (rhythmClipData.TrackObject is null)
        {
            return;
        }

        WarnAboutMissingText();
        m_StartCounter = m_RhythmClipData.ClipParameters?.IntParameter ?? 0;
        SetCounter(m_StartCounter);
    }

    /// <summary>Counts a press down; the press that reaches zero (or below) hides the note and judges it perfect.</summary>
    public override void OnTriggerInput(InputEventData inputEventData)
    {
        if (!inputEventData.Tap)
        {
            return;
        }

        m_IsTriggered = true;
        SetCounter(m_Counter - 1);
        if (m_Counter > 0)
        {
            return;
        }

        Owner.Deactivate();
        InvokeNoteTriggerEvent(inputEventData, 0, 0);
        m_RhythmClipData.TrackObject?.RemoveActiveNote(this);
    }

    /// <summary>Leaves the lane and, if the count was not reached, reports the miss or the share of presses left.</summary>
    protected override void DeactivateNote()
    {
        base.DeactivateNote();
        if (!World.IsPlaying)
        {
            return;
        }

        if (!m_IsTriggered && isNotEnemy)
        {
            InvokeNoteTriggerEventMiss();
        }
        else if (m_Counter >= 1)
        {
            var crochet = m_RhythmClipData.RhythmDirector?.Crochet ?? 0f;
            InvokeNoteTriggerEvent(null, crochet, (float)m_Counter / m_StartCounter * 100f);
        }
    }

    /// <summary>Approaches the end point, waits on it, then leaves past it (placed when looked at).</summary>
    protected override void HybridUpdate(double timeFromStart, double timeFromEnd)
    {
        if (m_RhythmClipData.RhythmDirector is not null)
        {
            PlaceLater(timeFromStart, timeFromEnd);
        }
    }

    /// <summary>An update only moves a counter note, but for its activation and its end at its clip's bounds.</summary>
    protected internal override double QuietUntil(out bool moves)
    {
        moves = m_RhythmClipData.RhythmDirector is not null;
        return QuietUntilByState();
    }

    protected override void Place(double timeFromStart, double timeFromEnd)
    {
        var director = m_RhythmClipData.RhythmDirector;
        if (director is null)
        {
            return;
        }

        // The approach, wait and leave are laid out on the drawn clock, so the wait stays on the end point.
        var lead = DrawLead;
        timeFromStart += lead;
        timeFromEnd += lead;
        double a = director.HalfCrochet;
        double deltaT;
        if (timeFromStart < a)
        {
            deltaT = timeFromStart - a;
        }
        else if (timeFromEnd < -a)
        {
            deltaT = 0;
        }
        else
        {
            deltaT = a + timeFromEnd;
        }

        Placement.Position = LanePositionDrawn((float)deltaT);
    }

    protected void SetCounter(int counter)
    {
        m_Counter = counter;
        m_CounterText?.SetNumber(m_Counter);
    }

    protected Vector3 GetNotePosition(float deltaT) => LanePosition(deltaT);

    [ResetOnWorldStart]
    private static void ResetWarnings() => s_WarnedTemplates = null;

    /// <summary>A counter without its text is a content fault: one warning per template; the count still works.</summary>
    private void WarnAboutMissingText()
    {
        if (m_CounterText is not null || !(s_WarnedTemplates ??= new HashSet<string>(StringComparer.Ordinal)).Add(Owner.Name))
        {
            return;
        }

        Log.Warning($"The counter note '{Owner.Name}' has no counter text; it still counts presses, but shows nothing.", Owner);
    }
}
