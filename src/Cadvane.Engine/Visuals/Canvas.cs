using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// The root of a screen-space layer: every object below it is placed in reference pixels, with the
/// origin at the centre of the screen, x to the right and y up, and drawn over the world in
/// <see cref="SortOrder"/> (higher on top). The desktop layer scales the reference size to the
/// window, keeping its aspect ratio. An object's screen place is its position relative to the canvas.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1280, 720);

    [Authored]
    private Vector2 m_ReferenceSize = DefaultReferenceSize;

    [Authored]
    private int m_SortOrder;

    public Vector2 ReferenceSize => m_ReferenceSize;

    public int SortOrder
    {
        get => m_SortOrder;
        set => m_SortOrder = value;
    }

    /// <summary>Where <paramref name="placement"/> (an object below the canvas) sits in reference pixels from the screen centre.</summary>
    public Vector2 ScreenPosition(Placement placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        var offset = placement.Position - Placement.Position;
        return new Vector2(offset.X, offset.Y);
    }
}
