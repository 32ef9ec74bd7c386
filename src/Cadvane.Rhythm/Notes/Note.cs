using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// Base of every note: the clip it plays, its clock, its states (pre-active, active, post-active)
/// on its lane, its events and its one reusable judgement record. Kinds add movement and judging.
/// </summary>
public abstract class Note : Component
{
    [Authored]
    protected bool m_UpdateWithTimeline = true;

    [Authored]
    protected bool m_ActivateWithClip;

    [Authored]
    protected bool m_OrientToTrack = true;

    [Authored]
    protected SceneObject? m_SetActiveWhileClipActive;

    protected RhythmClipData m_RhythmClipData;
    protected ActiveState m_ActiveState = ActiveState.Disabled;
    protected bool m_IsTriggered;
    protected double m_ActualInitializeTime;
    protected double m_ActualActivateTime;
    protected NoteTriggerEventData m_NoteTriggerEventData = null!;

    public event Action<NoteTriggerEventData>? OnNoteTriggerEvent;

    public event Action<Note>? OnInitialize;

    public event Action<Note>? OnReset;

    public event Action<Note>? OnActivate;

    public event Action<Note>? OnDeactivate;

    public ActiveState ActiveState => m_ActiveState;

    public bool IsTriggered => m_IsTriggered;

    public RhythmClipData RhythmClipData => m_RhythmClipData;

    public NoteTriggerEventData NoteTriggerEventData => m_NoteTriggerEventData;

    // The judging-clock time the note was last placed for (its kind's placing reads it for scroll changes).
    private double m_PlacedAt;

    /// <summary>
    /// Song time on the judging clock: the timeline player's time at this moment (so input is judged
    /// when it is handled, not at the last evaluation; taken back by the age of the input being
    /// handled, when known), or the adaptive audio clock since the song's start; either taken back
    /// by the director's audio offset.
    /// </summary>
    public double CurrentTime
    {
        get
        {
            var director = m_RhythmClipData.RhythmDirector;
            if (director is null)
            {
                return 0;
            }

            if (m_UpdateWithTimeline || !World.IsPlaying)
            {
                return director.JudgementTime(director.TimelinePlayer?.LiveTimeAgo(World.Input.HandledAge) ?? 0);
            }

            return director.JudgementTime(DspTime.AdaptiveTime - director.DspSongStartTime);
        }
    }

    public double TrueActivateTime => m_RhythmClipData.ClipStart;

    public double TrueInitializeTime => m_RhythmClipData.ClipStart - (m_RhythmClipData.RhythmDirector?.SpawnTimeRange.X ?? 0);

    public double ActualInitializeTime => m_ActualInitializeTime;

    public double ActualActivateTime => m_ActualActivateTime;

    public double TimeFromActivate => CurrentTime - m_RhythmClipData.ClipStart;

    public double TimeFromDeactivate => CurrentTime - m_RhythmClipData.ClipEnd;

    protected RhythmDirector Director => m_RhythmClipData.RhythmDirector!;

    public virtual void Initialize(RhythmClipData rhythmClipData)
    {
        var lane = rhythmClipData.TrackObject;
        if (lane is null)
        {
            Log.Warning("The Track Object cannot be null", Owner);
            return;
        }

        m_RhythmClipData = rhythmClipData;
        if (m_OrientToTrack)
        {
            if (lane.StartPoint is not null)
            {
                Placement.Rotation = lane.StartPoint.Rotation;
            }
        }
        else
        {
            Placement.PointRightAxis(new Vector3(-1, 0, 0));
        }

        m_IsTriggered = false;
        m_ActiveState = ActiveState.PreActive;
        m_ActualInitializeTime = CurrentTime;
        m_ActualActivateTime = -1;
        InvokeOnInitialize();
    }

    public virtual void Reset()
    {
        m_ActiveState = ActiveState.Disabled;
        InvokeOnReset();
    }

    /// <summary>With <c>m_ActivateWithClip</c>, activates the note; a clip that starts again on resume finds it active already.</summary>
    public virtual void OnClipStart()
    {
        if (m_ActivateWithClip && m_ActiveState == ActiveState.PreActive)
        {
            ActivateNote();
        }
    }

    /// <summary>With <c>m_ActivateWithClip</c>, deactivates the note, once: a clip resumed after it finished stops again.</summary>
    public virtual void OnClipStop()
    {
        if (m_ActivateWithClip && m_ActiveState == ActiveState.Active)
        {
            DeactivateNote();
        }
    }

    /// <summary>
    /// The note goes back to the pool: it leaves its lane and ends post-active without being
    /// judged. An active note still raises <see cref="OnDeactivate"/>, so that listeners that heard
    /// its activation hear it end, but its kind reports no miss: it was not played.
    /// </summary>
    public void LeaveForPool()
    {
        var wasActive = m_ActiveState == ActiveState.Active;
        m_ActiveState = ActiveState.PostActive;
        m_RhythmClipData.TrackObject?.RemoveActiveNote(this);
        if (!wasActive)
        {
            return;
        }

        m_SetActiveWhileClipActive?.Deactivate();
        InvokeOnDeactivate();
    }

    public abstract void OnTriggerInput(InputEventData inputEventData);

    public virtual void TimelineUpdate(double globalClipStartTime, double globalClipEndTime)
    {
        if (!World.IsPlaying && !m_UpdateWithTimeline)
        {
            return;
        }

        if (!m_ActivateWithClip)
        {
            if (globalClipEndTime >= 0 && m_ActiveState == ActiveState.Active)
            {
                DeactivateNote();
            }
            else if (globalClipStartTime >= 0 && m_ActiveState == ActiveState.PreActive)
            {
                ActivateNote();
            }
        }

        m_PlacedAt = m_RhythmClipData.ClipStart + globalClipStartTime;
        HybridUpdate(globalClipStartTime, globalClipEndTime);
    }

    protected override void OnCreated() => m_NoteTriggerEventData = new NoteTriggerEventData(this);

    protected override void OnFrame()
    {
        if (m_UpdateWithTimeline || m_RhythmClipData.RhythmDirector is null)
        {
            return;
        }

        var now = CurrentTime;
        if (!m_ActivateWithClip)
        {
            if (m_ActiveState == ActiveState.Active && now - m_RhythmClipData.ClipEnd >= 0)
            {
                DeactivateNote();
            }
            else if (m_ActiveState == ActiveState.PreActive && now - m_RhythmClipData.ClipStart >= 0)
            {
                ActivateNote();
            }
        }

        m_PlacedAt = now;
        HybridUpdate(now - m_RhythmClipData.ClipStart, now - m_RhythmClipData.ClipEnd);
    }

    protected virtual void InvokeOnInitialize() => OnInitialize?.Invoke(this);

    protected virtual void InvokeOnReset() => OnReset?.Invoke(this);

    protected virtual void ActivateNote()
    {
        m_ActiveState = ActiveState.Active;
        m_RhythmClipData.TrackObject?.SetActiveNote(this);
        m_SetActiveWhileClipActive?.Activate();
        m_ActualActivateTime = CurrentTime;
        InvokeOnActivate();
    }

    protected virtual void InvokeOnActivate() => OnActivate?.Invoke(this);

    protected virtual void DeactivateNote()
    {
        m_ActiveState = ActiveState.PostActive;
        m_RhythmClipData.TrackObject?.RemoveActiveNote(this);
        m_SetActiveWhileClipActive?.Deactivate();
        InvokeOnDeactivate();
    }

    protected virtual void InvokeOnDeactivate() => OnDeactivate?.Invoke(this);

    protected virtual void InvokeNoteTriggerEvent() => OnNoteTriggerEvent?.Invoke(m_NoteTriggerEventData);

    protected virtual void InvokeNoteTriggerEventMiss()
    {
        m_NoteTriggerEventData.SetMiss();
        InvokeNoteTriggerEvent();
    }

    protected virtual void InvokeNoteTriggerEvent(InputEventData? eventData, double dspTimeDiff, float dspTimeDiffPerc)
    {
        m_NoteTriggerEventData.SetTriggerData(eventData, dspTimeDiff, dspTimeDiffPerc);
        InvokeNoteTriggerEvent();
    }

    /// <summary>Each kind places itself here and may apply time rules of its own.</summary>
    protected abstract void HybridUpdate(double timeFromStart, double timeFromEnd);

    /// <summary>
    /// Seconds to add to a judging-clock time to get the time the note is drawn at: the audio
    /// offset undone (drawing follows the music) plus the visual offset.
    /// </summary>
    protected double DrawLead
    {
        get
        {
            var director = m_RhythmClipData.RhythmDirector;
            return director is null ? 0 : director.SongSecondsOf(director.AudioOffset + director.VisualOffset);
        }
    }

    /// <summary>Position on the lane for judging-clock offset <paramref name="deltaT"/>, drawn <see cref="DrawLead"/> ahead.</summary>
    protected Vector3 LanePosition(float deltaT) => LanePositionDrawn((float)(deltaT + DrawLead));

    /// <summary>Position on the lane for drawn time offset <paramref name="deltaT"/>: end point + direction × speed × Δ.</summary>
    protected Vector3 LanePositionDrawn(float deltaT)
    {
        var lane = m_RhythmClipData.TrackObject;
        if (lane?.EndPoint is null)
        {
            return Placement.Position;
        }

        // With scroll changes the distance is the scrolled travel between the moment shown and now;
        // the moment a note is judged stays what it was.
        if (m_RhythmClipData.RhythmDirector?.ActiveScroll is { } scroll)
        {
            var now = m_PlacedAt + DrawLead;
            deltaT = (float)(scroll.Travel(now - deltaT, now) * scroll.Ratio(now));
        }

        return lane.EndPoint.Position + (lane.GetNoteDirection(deltaT) * (Director.NoteSpeed * deltaT));
    }
}
