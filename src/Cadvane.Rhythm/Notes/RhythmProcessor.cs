using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// Makes notes for clips from the pool, hands them back, routes each lane input to the lane's
/// current note, and relays every note's events as its own.
/// </summary>
public class RhythmProcessor : Component
{
    [Authored]
    private RhythmDirector? m_RhythmDirector;

    private List<Note> m_PooledNotes = new();
    private bool m_WarnedBadTrackID;

    public event Action<InputEventData>? OnTriggerInputEvent;

    public event Action<NoteTriggerEventData>? OnNoteTriggerEvent;

    public event Action<Note>? OnNoteInitializeEvent;

    public event Action<Note>? OnNoteResetEvent;

    public event Action<Note>? OnNoteActivateEvent;

    public event Action<Note>? OnNoteDeactivateEvent;

    public RhythmDirector? RhythmDirector => m_RhythmDirector;

    /// <summary>Every note object subscribed to so far, in order of first registration.</summary>
    public IReadOnlyList<Note> PooledNotes => m_PooledNotes;

    /// <summary>
    /// Raises the input event, then hands the input to the current note of its lane only. Which
    /// note that is goes by the input's own moment (an edge judged at its age), not by the last
    /// update: a note whose window opened by then, though no update has opened it yet, is opened
    /// first; a note whose window opened only after it (the edge came while that update ran) is
    /// left alone.
    /// </summary>
    public virtual void TriggerInput(InputEventData inputEventData)
    {
        InvokeNoteInitializeEventInternal(inputEventData);
        var lanes = m_RhythmDirector?.TrackObjects;
        var id = inputEventData.TrackID;
        if (lanes is null || id < 0 || id >= lanes.Length)
        {
            if (!m_WarnedBadTrackID)
            {
                m_WarnedBadTrackID = true;
                Log.Warning($"An input names the track ID {id}, which has no lane; such inputs are ignored.", this);
            }

            return;
        }

        var lane = lanes[id];
        if (lane is null)
        {
            return;
        }

        OpenDueNotes(lane);
        var note = lane.CurrentNote;
        if (IsLive(note) && !note.OpensAfterInput())
        {
            // Input may change the note's state: it is placed as it stood, and updated again after.
            note.BeforeInput();
            note.OnTriggerInput(inputEventData);
            note.Wake();
        }
    }

    /// <summary>Takes a note object for the definition's template from the pool and initialises it from the clip.</summary>
    public Note? CreateNewNote(NoteDefinition noteDefinition, RhythmClip rhythmClip)
    {
        var template = noteDefinition.NoteTemplate;
        if (template is null)
        {
            return null;
        }

        var obj = World.IsPlaying
            ? PoolManager.Instantiate(template)
            : World.Copy(template, Vector3.Zero, Quaternion.Identity);
        var note = obj.Get<Note>();
        if (note is null)
        {
            // A copy that cannot be a note goes straight back: nothing else would ever return it.
            Discard(obj);
            return null;
        }

        note.Initialize(rhythmClip.RhythmClipData);
        obj.Activate();
        if (World.IsPlaying)
        {
            RegisterToNoteEvents(note);
        }

        return note;
    }

    /// <summary>Hands the note back; it leaves its lane first, so that no later input finds it there.</summary>
    public void DestroyNote(Note? note)
    {
        if (!IsLive(note))
        {
            return;
        }

        note.LeaveForPool();
        Discard(note.Owner);
    }

    protected override void OnCreated()
    {
        if (!IsLive(m_RhythmDirector))
        {
            m_RhythmDirector = Owner.Get<RhythmDirector>();
        }

        m_PooledNotes = new List<Note>();
    }

    protected virtual void HandleNoteInitializeEvent(Note note) => InvokeNoteInitializeEventInternal(note);

    protected virtual void HandleNoteResetEvent(Note note) => InvokeNoteResetEventInternal(note);

    protected virtual void HandleNoteActivateEvent(Note note) => InvokeNotActivateEventInternal(note);

    protected virtual void HandleNoteDeactivateEvent(Note note) => InvokeNoteDeactivateEventInternal(note);

    protected virtual void HandleNoteTriggerEvent(NoteTriggerEventData noteTriggerEventData) =>
        InvokeNoteTriggerEventInternal(noteTriggerEventData);

    protected void InvokeNoteInitializeEventInternal(InputEventData inputEventData) => OnTriggerInputEvent?.Invoke(inputEventData);

    protected void InvokeNoteInitializeEventInternal(Note note) => OnNoteInitializeEvent?.Invoke(note);

    protected void InvokeNoteResetEventInternal(Note note) => OnNoteResetEvent?.Invoke(note);

    protected void InvokeNotActivateEventInternal(Note note) => OnNoteActivateEvent?.Invoke(note);

    protected void InvokeNoteDeactivateEventInternal(Note note) => OnNoteDeactivateEvent?.Invoke(note);

    protected void InvokeNoteTriggerEventInternal(NoteTriggerEventData noteTriggerEventData) =>
        OnNoteTriggerEvent?.Invoke(noteTriggerEventData);

    // Opens, in order, the lane's notes still waiting for an update to open them whose window
    // holds the moment of the input being handled. Looks only through the notes made so far.
    private void OpenDueNotes(TrackObject lane)
    {
        while (true)
        {
            Note? first = null;
            for (var i = 0; i < m_PooledNotes.Count; i++)
            {
                var note = m_PooledNotes[i];
                if (note.ActiveState == ActiveState.PreActive
                    && ReferenceEquals(note.RhythmClipData.TrackObject, lane)
                    && (first is null || note.RhythmClipData.ClipStart < first.RhythmClipData.ClipStart)
                    && IsLive(note)
                    && note.IsDueForInput())
                {
                    first = note;
                }
            }

            if (first is null || !first.OpenForInput())
            {
                return;
            }
        }
    }

    private void RegisterToNoteEvents(Note note)
    {
        if (m_PooledNotes.Contains(note))
        {
            return;
        }

        m_PooledNotes.Add(note);
        note.OnNoteTriggerEvent += HandleNoteTriggerEvent;
        note.OnInitialize += HandleNoteInitializeEvent;
        note.OnReset += HandleNoteResetEvent;
        note.OnActivate += HandleNoteActivateEvent;
        note.OnDeactivate += HandleNoteDeactivateEvent;
    }

    private void Discard(SceneObject obj)
    {
        if (World.IsPlaying)
        {
            PoolManager.Destroy(obj);
        }
        else
        {
            obj.Destroy();
        }
    }
}
