/*
 * Subscribes to the processor's input event in the first frame and passes each input through a
 * lane filter to the pressed or the released event. Without a director or a processor it
 * subscribes to nothing.
 */
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Effects;

/// <summary>
/// Turns the presses and releases of one lane (or of every lane, with track ID -1) into authored
/// reactions. A swipe gives neither.
/// </summary>
public class TrackInputEventReceiver : Component
{
    [Authored]
    private int m_TrackID = -1;

    [Authored]
    private TrackObject? m_TrackObject;

    [Authored]
    private AuthoredEvent m_InputPressed = new();

    [Authored]
    private AuthoredEvent m_InputReleased = new();

    private RhythmDirector? m_RhythmDirector;

    protected override void OnFirstFrame()
    {
        m_RhythmDirector ??= EventSources.Director();
        var processor = EventSources.Processor(this, m_RhythmDirector);
        if (processor is null)
        {
            return;
        }

        processor.OnTriggerInputEvent += HandleOnTriggerInputEvent;
        // A lane object found among the director's lanes overrides the authored ID: at index 2 it
        // turns -1 into 2, narrowing the receiver from every lane to one.
        m_TrackID = EventSources.LaneOf(m_TrackObject, m_RhythmDirector, m_TrackID);
    }

    private void HandleOnTriggerInputEvent(InputEventData inputEventData)
    {
        if (!EventSources.PassesLane(m_TrackID, inputEventData.TrackID))
        {
            return;
        }

        // The standard input rewrites one record per lane, so its state is read during the call
        // and not kept.
        if (inputEventData.Tap)
        {
            m_InputPressed.Invoke();
        }

        if (inputEventData.Release)
        {
            m_InputReleased.Invoke();
        }
    }
}
