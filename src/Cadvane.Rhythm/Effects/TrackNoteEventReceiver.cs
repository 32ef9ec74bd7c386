/*
 * Hooks the processor's three note events in the first frame and sorts them by lane into four
 * authored events, a judgement going to either the triggered or the miss event. The handlers take
 * the lane from the note's clip data when the event arrives, while the receiver's own lane is
 * settled once, at subscription.
 */
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Effects;

/// <summary>
/// Turns the note events of one lane (or of every lane, with track ID -1) into authored reactions.
/// The lane is an authored track ID, or a lane object that stands for its index among the director's lanes.
/// </summary>
public class TrackNoteEventReceiver : Component
{
    [Authored]
    private int m_TrackID = -1;

    [Authored]
    private TrackObject? m_TrackObject;

    [Authored]
    private AuthoredEvent m_OnNoteActivate = new();

    [Authored]
    private AuthoredEvent m_OnNoteDeactivate = new();

    [Authored]
    private AuthoredEvent m_OnNoteTriggered = new();

    [Authored]
    private AuthoredEvent m_OnNoteTriggeredMiss = new();

    private RhythmDirector? m_RhythmDirector;

    protected override void OnFirstFrame()
    {
        m_RhythmDirector ??= EventSources.Director();
        var processor = EventSources.Processor(this, m_RhythmDirector);
        if (processor is null)
        {
            return;
        }

        processor.OnNoteActivateEvent += HandleOnNoteActivateEvent;
        processor.OnNoteDeactivateEvent += HandleOnNoteDeactivateEvent;
        processor.OnNoteTriggerEvent += HandleOnNoteTriggeredEvent;
        // Looked up once, so a later change to the director's lanes is not followed. An unset or
        // unlisted lane object keeps the authored ID, so -1 then still listens to every lane.
        m_TrackID = EventSources.LaneOf(m_TrackObject, m_RhythmDirector, m_TrackID);
    }

    private void HandleOnNoteActivateEvent(Note note)
    {
        // With m_TrackID 1, a note on lane 1 passes and one on lane 0 is dropped.
        if (EventSources.PassesLane(m_TrackID, note.RhythmClipData.TrackID))
        {
            m_OnNoteActivate.Invoke();
        }
    }

    private void HandleOnNoteDeactivateEvent(Note note)
    {
        if (EventSources.PassesLane(m_TrackID, note.RhythmClipData.TrackID))
        {
            m_OnNoteDeactivate.Invoke();
        }
    }

    private void HandleOnNoteTriggeredEvent(NoteTriggerEventData noteTriggerEventData)
    {
        if (!EventSources.PassesLane(m_TrackID, noteTriggerEventData.Note.RhythmClipData.TrackID))
        {
            return;
        }

        // The two reactions exclude each other: a miss does not also invoke m_OnNoteTriggered.
        if (noteTriggerEventData.Miss)
        {
            m_OnNoteTriggeredMiss.Invoke();
        }
        else
        {
            m_OnNoteTriggered.Invoke();
        }
    }
}
