using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// Behaviour of one note clip's node: asks the processor for a note when the time enters the
/// clip's spawn window, feeds it the time relative to its clip, tells it when its clip starts and
/// finishes, and hands it back when the time leaves the window.
/// </summary>
public class RhythmBehaviour : NodeBehaviour
{
    [Authored]
    private NoteDefinition? m_NoteDefinition;

    private bool m_IsNoteSpawned;
    private Note? m_Note;
    private bool m_MissingDefinition;

    public RhythmBehaviour()
    {
    }

    public RhythmBehaviour(NoteDefinition? noteDefinition)
    {
        m_NoteDefinition = noteDefinition;
    }

    public RhythmClip? RhythmClip { get; set; }

    public NoteDefinition? NoteDefinition => m_NoteDefinition;

    public RhythmClipData RhythmClipData => RhythmClip?.RhythmClipData ?? default;

    /// <summary>The note last obtained (kept after it is handed back); none before the first spawn.</summary>
    public Note? Note => m_Note;

    public bool IsNoteSpawned => m_IsNoteSpawned;

    public bool MissingDefinition => m_MissingDefinition;

    /// <summary>Checks the note definition at every start of play.</summary>
    public override void OnGraphStarted(GraphNode node)
    {
        var definition = m_NoteDefinition;
        m_MissingDefinition = !EngineObject.IsLive(definition)
            || !EngineObject.IsLive(definition.NoteTemplate)
            || definition.NoteTemplate.Get<Note>() is null;
        if (m_MissingDefinition)
        {
            var name = definition is null ? "(none)" : definition.Name;
            node.Graph.Player.Log.Warning(
                $"The note definition '{name}' of the clip is missing, or its template object is missing or carries no Note component.",
                definition);
        }
    }

    public override void OnClipStarted(ClipNode node, FrameInfo info)
    {
        if (m_IsNoteSpawned && m_Note is not null)
        {
            m_Note.OnClipStart();
        }
    }

    /// <summary>Tells the note that its clip finished: paused past its end, or run up to its duration.</summary>
    public override void OnClipPaused(ClipNode node, FrameInfo info)
    {
        if (!node.Graph.Player.World.IsPlaying)
        {
            return;
        }

        var d = node.Duration;
        var t = node.LocalTime;
        var finished = (info.EffectiveState == NodeState.Paused && t + info.Delta > d) || Approximately((float)t, (float)d);
        if (finished && m_IsNoteSpawned && m_Note is not null)
        {
            m_Note.OnClipStop();
        }
    }

    public override void OnNodeDestroyed(GraphNode node) => RemoveNote();

    /// <summary>Called by the track's mixer every frame with the timeline time.</summary>
    public void MixerProcessFrame(MixerNode? mixer, FrameInfo info, object? playerData, double timelineCurrentTime)
    {
        if (m_MissingDefinition)
        {
            return;
        }

        var data = RhythmClipData;
        var director = data.RhythmDirector;
        if (director is null)
        {
            // The clip's data was never filled (no director or no lane): it cannot make a note.
            return;
        }

        if (data.ClipStart + data.RealDuration <= director.CurrentOptions.SkipNotesBefore)
        {
            // Over before a practice start point: the note is left out, neither shown nor judged.
            return;
        }

        // Notes live on the judging clock, so a press judged as earlier still finds its note.
        var judged = director.JudgementTime(timelineCurrentTime);
        var s = judged - data.ClipStart;
        var e = judged - (data.ClipStart + data.RealDuration);
        var range = director.SpawnTimeRange;
        if (s >= -(double)range.X && e < range.Y)
        {
            if (!m_IsNoteSpawned)
            {
                SpawnNote();
            }

            if (m_IsNoteSpawned && m_Note is not null)
            {
                m_Note.TimelineUpdate(s, e);
            }
        }
        else if (m_IsNoteSpawned)
        {
            RemoveNote();
        }
    }

    internal RhythmBehaviour CloneForNode() => (RhythmBehaviour)MemberwiseClone();

    protected virtual void SpawnNote()
    {
        if (m_MissingDefinition || m_IsNoteSpawned || m_NoteDefinition is null || RhythmClip is null)
        {
            return;
        }

        var processor = RhythmClipData.RhythmDirector?.RhythmProcessor;
        if (processor is null)
        {
            return;
        }

        var note = processor.CreateNewNote(m_NoteDefinition, RhythmClip);
        if (note is null)
        {
            // Asking again every frame would fail every frame: the clip gives up until the next start of play.
            m_MissingDefinition = true;
            var data = RhythmClipData;
            processor.Log.Warning(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"The clip at {data.ClipStart} s on track {data.TrackID} got no note from the definition '{m_NoteDefinition.Name}'; it makes no note."),
                m_NoteDefinition);
            return;
        }

        m_Note = note;
        m_IsNoteSpawned = true;
    }

    protected virtual void RemoveNote()
    {
        if (!m_IsNoteSpawned)
        {
            return;
        }

        RhythmClipData.RhythmDirector?.RhythmProcessor?.DestroyNote(m_Note);
        m_IsNoteSpawned = false;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
