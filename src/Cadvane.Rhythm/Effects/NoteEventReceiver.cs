using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Effects;

/// <summary>
/// Turns one note's activation, deactivation and judgement into authored reactions. Sits on a note
/// template beside the note; a pooled note object subscribes once and keeps forwarding while reused.
/// </summary>
public class NoteEventReceiver : Component
{
    [Authored]
    private Note? m_Note;

    [Authored]
    private AuthoredEvent m_OnNoteActivate = new();

    [Authored]
    private AuthoredEvent m_OnNoteDeactivate = new();

    [Authored]
    private AuthoredEvent m_OnNoteTriggered = new();

    [Authored]
    private AuthoredEvent m_OnNoteTriggeredMiss = new();

    protected override void OnFirstFrame()
    {
        if (!IsLive(m_Note))
        {
            m_Note = Owner.Get<Note>();
        }

        if (m_Note is null)
        {
            return;
        }

        m_Note.OnActivate += HandleOnNoteActivateEvent;
        m_Note.OnDeactivate += HandleOnNoteDeactivateEvent;
        m_Note.OnNoteTriggerEvent += HandleOnNoteTriggeredEvent;
    }

    protected virtual void HandleOnNoteActivateEvent(Note note) => m_OnNoteActivate.Invoke();

    protected virtual void HandleOnNoteDeactivateEvent(Note note) => m_OnNoteDeactivate.Invoke();

    protected virtual void HandleOnNoteTriggeredEvent(NoteTriggerEventData noteTriggerEventData)
    {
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
