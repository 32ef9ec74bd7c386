using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// Base of every note: the clip it plays, its clock, its states (pre-active, active, post-active)
/// on its lane, its events and its one reusable judgement record. Kinds add movement and judging.
///
/// A note is placed on its lane only when its placement is looked at (drawn, read, or about to
/// change state): an update records the times it was given (<see cref="PlaceLater"/>), and the
/// kind's <see cref="Place"/> runs with them when they are needed. A kind that tells how long its
/// updates would only move it (<see cref="QuietUntil"/>) is left out of the updates until then.
/// </summary>
public abstract class Note : Component, IDeferredPlacement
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

    private OwedPlacement m_Owed;
    private double m_OwedFromStart;
    private double m_OwedFromEnd;
    private double m_OwedShownAt;
    private double m_PlacedAt = double.NaN;
    private bool m_Settling;
    private INoteAlarm? m_Alarm;
    private int m_AlarmToken;

    private enum OwedPlacement : byte
    {
        None,

        // Placed with the times recorded by the last update.
        Given,

        // Out of the updates: placed with the times of the latest update its alarm skipped.
        Alarm,
    }

    public event Action<NoteTriggerEventData>? OnNoteTriggerEvent;

    public event Action<Note>? OnInitialize;

    public event Action<Note>? OnReset;

    public event Action<Note>? OnActivate;

    public event Action<Note>? OnDeactivate;

    public ActiveState ActiveState => m_ActiveState;

    public bool IsTriggered => m_IsTriggered;

    public RhythmClipData RhythmClipData => m_RhythmClipData;

    public NoteTriggerEventData NoteTriggerEventData => m_NoteTriggerEventData;

    // The judging-clock time the note is being placed for (its kind's placing reads it for scroll changes).
    private double m_ShownAt;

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

    /// <summary>True while the note owes its placement: it is placed when looked at.</summary>
    protected bool PlacementOwed => m_Owed != OwedPlacement.None;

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

        SkipFrameStep(m_UpdateWithTimeline);
        m_IsTriggered = false;
        m_ActiveState = ActiveState.PreActive;
        m_ActualInitializeTime = CurrentTime;
        m_ActualActivateTime = -1;
        InvokeOnInitialize();
    }

    public virtual void Reset()
    {
        SettlePlacement();
        Wake();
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
        SettlePlacement();
        if (m_Alarm is { } alarm)
        {
            m_Alarm = null;
            m_Owed = OwedPlacement.None;
            alarm.Wake(m_AlarmToken);
        }

        Placement.DeferTo(null);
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

        m_ShownAt = m_RhythmClipData.ClipStart + globalClipStartTime;
        HybridUpdate(globalClipStartTime, globalClipEndTime);
    }

    protected override void OnCreated()
    {
        m_NoteTriggerEventData = new NoteTriggerEventData(this);

        // A note on the timeline's clock is driven by the timeline alone: its own step would do nothing.
        SkipFrameStep(m_UpdateWithTimeline);
    }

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

        m_ShownAt = now;
        HybridUpdate(now - m_RhythmClipData.ClipStart, now - m_RhythmClipData.ClipEnd);
    }

    protected virtual void InvokeOnInitialize() => OnInitialize?.Invoke(this);

    protected virtual void InvokeOnReset() => OnReset?.Invoke(this);

    protected virtual void ActivateNote()
    {
        SettlePlacement();
        Wake();
        m_ActiveState = ActiveState.Active;
        m_RhythmClipData.TrackObject?.SetActiveNote(this);
        m_SetActiveWhileClipActive?.Activate();
        m_ActualActivateTime = CurrentTime;
        InvokeOnActivate();
    }

    protected virtual void InvokeOnActivate() => OnActivate?.Invoke(this);

    protected virtual void DeactivateNote()
    {
        SettlePlacement();
        Wake();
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

    /// <summary>Each kind applies its time rules here and places itself (or asks to be placed, <see cref="PlaceLater"/>).</summary>
    protected abstract void HybridUpdate(double timeFromStart, double timeFromEnd);

    /// <summary>Places the note for these times; what a kind's update asked for with <see cref="PlaceLater"/>.</summary>
    protected virtual void Place(double timeFromStart, double timeFromEnd)
    {
    }

    /// <summary>Records the times of this update: <see cref="Place"/> runs with them when the placement is looked at.</summary>
    protected void PlaceLater(double timeFromStart, double timeFromEnd)
    {
        m_OwedFromStart = timeFromStart;
        m_OwedFromEnd = timeFromEnd;
        m_OwedShownAt = m_ShownAt;
        m_Owed = OwedPlacement.Given;
        Placement.DeferTo(this);
    }

    /// <summary>Places the note now if it owes its placement (before a change of state makes it place differently).</summary>
    protected void SettlePlacement() => ((IDeferredPlacement)this).Settle();

    /// <summary>
    /// The song time on the judging clock before which an update of this note would do nothing but
    /// move it (<paramref name="moves"/>: whether it moves at all), as long as its state does not
    /// change; negative infinity (the default) when every update may matter.
    /// </summary>
    protected internal virtual double QuietUntil(out bool moves)
    {
        moves = true;
        return double.NegativeInfinity;
    }

    /// <summary>
    /// <see cref="QuietUntil"/> for a kind whose update only moves it and changes state by the base
    /// rules: before its clip start while pre-active, before its clip end while active, and for good after.
    /// </summary>
    protected double QuietUntilByState()
    {
        if (!m_UpdateWithTimeline || !World.IsPlaying)
        {
            return double.NegativeInfinity;
        }

        return m_ActiveState switch
        {
            ActiveState.PreActive => m_ActivateWithClip ? double.PositiveInfinity : m_RhythmClipData.ClipStart,
            ActiveState.Active => m_ActivateWithClip ? double.PositiveInfinity : m_RhythmClipData.ClipEnd,
            _ => double.PositiveInfinity,
        };
    }

    /// <summary>Leaves the updates until <paramref name="alarm"/> wakes the note; a note that moves is placed by the alarm's times.</summary>
    internal void Sleep(INoteAlarm alarm, int token, bool moves)
    {
        m_Alarm = alarm;
        m_AlarmToken = token;
        if (moves)
        {
            m_Owed = OwedPlacement.Alarm;
            m_PlacedAt = double.NaN;
            Placement.DeferTo(this);
        }
    }

    /// <summary>Back into the updates (its state changed): it owes the placement of the latest update it skipped.</summary>
    internal void Wake()
    {
        if (m_Alarm is not { } alarm)
        {
            return;
        }

        m_Alarm = null;
        if (m_Owed == OwedPlacement.Alarm)
        {
            if (alarm.TimesNow(m_AlarmToken, out var fromStart, out var fromEnd, out var at) && at != m_PlacedAt)
            {
                PlaceLater(fromStart, fromEnd);
            }
            else
            {
                m_Owed = OwedPlacement.None;
            }
        }

        alarm.Wake(m_AlarmToken);
    }

    /// <summary>
    /// True for a pre-active note that an update would open by the moment of the input being handled
    /// (its window open then and not yet over): the input came after the last update.
    /// </summary>
    internal bool IsDueForInput()
    {
        if (m_ActiveState != ActiveState.PreActive || m_ActivateWithClip || !World.IsPlaying || m_RhythmClipData.RhythmDirector is null)
        {
            return false;
        }

        var now = CurrentTime;
        return now >= m_RhythmClipData.ClipStart && now < m_RhythmClipData.ClipEnd;
    }

    /// <summary>True when the input being handled happened before this note's window opened (an edge older than the update that opened it).</summary>
    internal bool OpensAfterInput() => !m_ActivateWithClip && m_RhythmClipData.RhythmDirector is not null && CurrentTime < m_RhythmClipData.ClipStart;

    /// <summary>Opens a note <see cref="IsDueForInput"/> before the update that would have; false when it is not due.</summary>
    internal bool OpenForInput()
    {
        if (!IsDueForInput())
        {
            return false;
        }

        ActivateNote();
        return m_ActiveState == ActiveState.Active;
    }

    /// <summary>Settles the placement owed before input reaches the note; the input may change its state.</summary>
    internal void BeforeInput() => SettlePlacement();

    void IDeferredPlacement.Settle()
    {
        if (m_Settling || m_Owed == OwedPlacement.None)
        {
            return;
        }

        if (!IsAlive)
        {
            m_Owed = OwedPlacement.None;
            Placement.DeferTo(null);
            return;
        }

        double fromStart, fromEnd;
        if (m_Owed == OwedPlacement.Given)
        {
            fromStart = m_OwedFromStart;
            fromEnd = m_OwedFromEnd;
            m_ShownAt = m_OwedShownAt;
            m_Owed = OwedPlacement.None;
        }
        else if (m_Alarm is null || !m_Alarm.TimesNow(m_AlarmToken, out fromStart, out fromEnd, out var at) || at == m_PlacedAt)
        {
            return;
        }
        else
        {
            m_PlacedAt = at;
            m_ShownAt = m_RhythmClipData.ClipStart + fromStart;
        }

        m_Settling = true;
        try
        {
            Place(fromStart, fromEnd);
        }
        finally
        {
            m_Settling = false;
        }
    }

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
            var now = m_ShownAt + DrawLead;
            deltaT = (float)(scroll.Travel(now - deltaT, now) * scroll.Ratio(now));
        }

        return lane.EndPoint.Position + (lane.GetNoteDirection(deltaT) * (Director.NoteSpeed * deltaT));
    }
}
