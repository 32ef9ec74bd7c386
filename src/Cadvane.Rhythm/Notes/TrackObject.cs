using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Physics;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// One lane: notes travel from the start point's side to the end point, where they sit at their
/// ideal moment. Keeps the lane's active notes in order; the first one receives the lane's input.
/// </summary>
public class TrackObject : Component
{
    [Authored]
    private Placement? m_StartPoint;

    [Authored]
    private Placement? m_EndPoint;

    [Authored]
    private BoxCollider3D? m_TouchCollider3D;

    [Authored]
    private BoxCollider2D? m_TouchCollider2D;

    [Authored]
    private AuthoredEvent m_OnNoteActivate = new();

    [Authored]
    private AuthoredEvent m_OnNoteDeactivate = new();

    private List<Note>? m_Notes;

    public Placement? StartPoint => m_StartPoint;

    public Placement? EndPoint => m_EndPoint;

    public BoxCollider2D? TouchCollider2D => m_TouchCollider2D;

    public BoxCollider3D? TouchCollider3D => m_TouchCollider3D;

    public AuthoredEvent OnNoteActivateEvent => m_OnNoteActivate;

    public AuthoredEvent OnNoteDeactivateEvent => m_OnNoteDeactivate;

    /// <summary>The first active note of the lane, or none.</summary>
    public Note? CurrentNote => m_Notes is { Count: > 0 } ? m_Notes[0] : null;

    public int ActiveNoteCount => m_Notes?.Count ?? 0;

    public Note GetActiveNote(int index) => m_Notes![index];

    /// <summary>Adds the note at the end of the lane's active notes; a note already listed is not listed twice.</summary>
    public void SetActiveNote(Note note)
    {
        m_Notes ??= new List<Note>();
        if (m_Notes.Contains(note))
        {
            return;
        }

        m_Notes.Add(note);
        if (m_Notes.Count == 1)
        {
            m_OnNoteActivate.Invoke();
        }
    }

    public void RemoveActiveNote(Note note)
    {
        if (m_Notes is null || !m_Notes.Remove(note))
        {
            return;
        }

        if (m_Notes.Count == 0)
        {
            m_OnNoteDeactivate.Invoke();
        }
    }

    /// <summary>The unit direction of travel, from the start point towards the end point.</summary>
    public virtual Vector3 GetNoteDirection(float t)
    {
        if (m_StartPoint is null || m_EndPoint is null)
        {
            return Vector3.Zero;
        }

        var d = m_EndPoint.Position - m_StartPoint.Position;
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
