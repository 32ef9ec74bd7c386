using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// A look drawn by the desktop layer at its object's place in the world: an outline
/// (<see cref="ShapeKind"/>), a size in world units (x across the screen, y up it, before the
/// rotation), a fill and an edge colour, a rotation in degrees counter-clockwise on the screen and
/// a layer. With a picture the picture is drawn in the shape's rectangle, tinted by the fill; a
/// picture that cannot be loaded falls back to the outline. The nearest animation above the object
/// scales and fades it.
/// </summary>
public sealed class Shape : Component
{
    [Authored]
    private ShapeKind m_Kind = ShapeKind.Bar;

    [Authored]
    private Vector2 m_Size = Vector2.One;

    [Authored]
    private Colour m_Colour = Colour.White;

    [Authored]
    private Colour m_EndColour = Colour.White;

    [Authored]
    private Colour m_EdgeColour = Colour.Clear;

    /// <summary>The edge's thickness in world units; 0 draws none.</summary>
    [Authored]
    private float m_EdgeWidth;

    [Authored]
    private float m_Rotation;

    [Authored]
    private int m_Layer = VisualLayers.Note;

    [Authored]
    private Sprite? m_Sprite;

    /// <summary>Where a band ends.</summary>
    [Authored]
    private Placement? m_Target;

    public ShapeKind Kind
    {
        get => m_Kind;
        set => m_Kind = value;
    }

    public Vector2 Size
    {
        get => m_Size;
        set => m_Size = value;
    }

    public Colour Colour
    {
        get => m_Colour;
        set => m_Colour = value;
    }

    /// <summary>A band's colour at its target.</summary>
    public Colour EndColour
    {
        get => m_EndColour;
        set => m_EndColour = value;
    }

    public Colour EdgeColour
    {
        get => m_EdgeColour;
        set => m_EdgeColour = value;
    }

    public float EdgeWidth
    {
        get => m_EdgeWidth;
        set => m_EdgeWidth = value;
    }

    public float Rotation
    {
        get => m_Rotation;
        set => m_Rotation = value;
    }

    public int Layer
    {
        get => m_Layer;
        set => m_Layer = value;
    }

    public Sprite? Sprite
    {
        get => m_Sprite;
        set => m_Sprite = value;
    }

    public Placement? Target
    {
        get => m_Target;
        set => m_Target = value;
    }
}
