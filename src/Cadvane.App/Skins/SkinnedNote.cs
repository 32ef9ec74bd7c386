using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Skins;

/// <summary>
/// Dresses a note in the current skin each time it is placed on a lane: its head (and a hold's
/// tail) in the lane's colour, shape, turn and picture, a hold's body, a swipe's arrow. Runs at
/// the note's initialisation only (the scene's <see cref="FieldLooks"/> is found once per scene);
/// nothing per frame. Without field looks a note keeps the look it was last given.
/// </summary>
public sealed class SkinnedNote : Component
{
    [Authored]
    public NoteLookKind kind;

    [Authored]
    public Shape? head;

    /// <summary>A hold's end head.</summary>
    [Authored]
    public Shape? tail;

    /// <summary>A hold's body.</summary>
    [Authored]
    public LineStrip? body;

    /// <summary>A swipe's direction arrow.</summary>
    [Authored]
    public Shape? mark;

    private Note? m_Note;
    private FieldLooks? m_Field;

    /// <summary>Dresses the note for lane <paramref name="lane"/> of <paramref name="count"/>, <paramref name="width"/> world units wide.</summary>
    public void Apply(Skin skin, int lane, int count, float width)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var colour = kind switch
        {
            NoteLookKind.Swipe => skin.SwipeColour,
            NoteLookKind.Counter => skin.CounterColour,
            _ => skin.LaneNoteColour(lane, count),
        };
        var arrows = skin.Arrows && kind is NoteLookKind.Tap or NoteLookKind.Hold;
        var height = kind == NoteLookKind.Counter ? 0.6f * skin.NoteWidth * 0.9f : skin.NoteHeight;
        var across = kind == NoteLookKind.Counter ? skin.NoteWidth * 0.9f : skin.NoteWidth;
        Dress(head, skin, colour, arrows, across * width, height * width, skin.ArrowTurn(lane, count), skin.NoteImage);
        Dress(tail, skin, colour, arrows, across * width, height * width, skin.ArrowTurn(lane, count), skin.HoldTailImage ?? skin.NoteImage);
        if (body is not null)
        {
            body.StartColour = colour.WithAlpha(0.55f);
            body.EndColour = colour.WithAlpha(0.55f);
            body.Width = skin.HoldWidth * width;
            body.Sprite = skin.HoldBodyImage;
        }

        if (mark is not null)
        {
            mark.Size = new Vector2(0.3f, 0.3f) * width;
        }
    }

    /// <summary>A note head's shape on <paramref name="obj"/>.</summary>
    public static Shape AddHead(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Add<Shape>(s => s.Layer = VisualLayers.Note);
    }

    /// <summary>A white arrow over a swipe's head, pointing along <paramref name="direction"/> (y up).</summary>
    public static Shape AddArrow(SceneObject note, Vector2 direction)
    {
        ArgumentNullException.ThrowIfNull(note);
        var arrow = note.World.Create("Arrow", note.Placement);
        arrow.Placement.LocalPosition = Vector3.Zero;
        return arrow.Add<Shape>(a =>
        {
            a.Kind = ShapeKind.Arrow;
            a.Layer = VisualLayers.NoteMark;
            a.Colour = Colour.White;
            a.Rotation = MathF.Atan2(-direction.X, direction.Y) * 180f / MathF.PI;
        });
    }

    /// <summary>Gives a note its skin dresser, and its look for lane 0 until it is first placed on a lane.</summary>
    public static SkinnedNote Attach(SceneObject note, NoteLookKind kind, Shape head, Shape? tail = null, LineStrip? body = null, Shape? mark = null)
    {
        ArgumentNullException.ThrowIfNull(note);
        var dresser = note.Add<SkinnedNote>(d =>
        {
            d.kind = kind;
            d.head = head;
            d.tail = tail;
            d.body = body;
            d.mark = mark;
        });
        dresser.Apply(BuiltInSkins.Bars, 0, 4, 1.6f);
        return dresser;
    }

    protected override void OnCreated()
    {
        m_Note = Owner.Get<Note>();
        if (m_Note is not null)
        {
            m_Note.OnInitialize += OnInitialize;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Note is not null)
        {
            m_Note.OnInitialize -= OnInitialize;
        }
    }

    private void OnInitialize(Note note)
    {
        if (!IsLive(m_Field))
        {
            m_Field = World.FindFirst<FieldLooks>();
            if (m_Field is null)
            {
                return;
            }
        }

        var data = note.RhythmClipData;
        Apply(m_Field.Skin, data.TrackID, m_Field.LaneCount, m_Field.LaneWidth);
    }

    private static void Dress(Shape? shape, Skin skin, Colour colour, bool arrows, float width, float height, float turn, Sprite? picture)
    {
        if (shape is null)
        {
            return;
        }

        shape.Kind = arrows ? ShapeKind.Arrow : ShapeKind.Bar;
        shape.Colour = colour;
        shape.EdgeColour = skin.NoteEdgeColour;
        shape.EdgeWidth = MathF.Max(0.02f, height * 0.1f);
        shape.Size = new Vector2(width, height);
        shape.Rotation = arrows ? turn : 0f;
        shape.Sprite = picture;
    }
}
