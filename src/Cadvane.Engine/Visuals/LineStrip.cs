using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// A line through a list of points, drawn by the desktop layer. The points are in the space of the
/// line's object's parent (world space when it has none), so a line can join sibling objects by
/// their local positions. Its colour runs from the start colour at the first point to the end
/// colour at the last.
/// </summary>
public sealed class LineStrip : Component
{
    [Authored]
    private Vector3[] m_Points = Array.Empty<Vector3>();

    [Authored]
    private Colour m_StartColour = Colour.White;

    [Authored]
    private Colour m_EndColour = Colour.White;

    /// <summary>Width in world units.</summary>
    [Authored]
    private float m_Width = 0.1f;

    [Authored]
    private int m_Layer = VisualLayers.HoldBody;

    /// <summary>A picture stretched along each segment instead of the plain colour; none draws the colour.</summary>
    [Authored]
    private Sprite? m_Sprite;

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PointCount
    {
        get => m_Points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != m_Points.Length)
            {
                Array.Resize(ref m_Points, value);
            }
        }
    }

    public Colour StartColour
    {
        get => m_StartColour;
        set => m_StartColour = value;
    }

    public Colour EndColour
    {
        get => m_EndColour;
        set => m_EndColour = value;
    }

    public float Width
    {
        get => m_Width;
        set => m_Width = value;
    }

    /// <summary>Where among the world's shapes the line is drawn (<see cref="VisualLayers"/>).</summary>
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

    /// <summary>Sets a point in the parent's space.</summary>
    public void SetPoint(int index, Vector3 localPosition)
    {
        CheckIndex(index);
        m_Points[index] = localPosition;
    }

    /// <summary>A point in the parent's space.</summary>
    public Vector3 GetPoint(int index)
    {
        CheckIndex(index);
        return m_Points[index];
    }

    /// <summary>A point in world space, for drawing.</summary>
    public Vector3 GetWorldPoint(int index)
    {
        var point = GetPoint(index);
        var parent = Placement.Parent;
        return parent is null ? point : parent.TransformPoint(point);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)m_Points.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line '{Name}' has {m_Points.Length} points.");
        }
    }
}
