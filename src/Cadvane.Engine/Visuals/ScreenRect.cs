using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// The size of a screen-space element in reference pixels, centred on its object's place on the
/// canvas: how large an image, panel, button or slider is drawn and where the pointer hits it.
/// </summary>
public sealed class ScreenRect : Component
{
    [Authored]
    private Vector2 m_Size = new(100, 40);

    public Vector2 Size
    {
        get => m_Size;
        set => m_Size = value;
    }

    /// <summary>True when <paramref name="point"/> (reference pixels from the screen centre) lies inside the rectangle centred on <paramref name="centre"/>.</summary>
    public bool Contains(Vector2 centre, Vector2 point) =>
        Math.Abs(point.X - centre.X) <= m_Size.X / 2 && Math.Abs(point.Y - centre.Y) <= m_Size.Y / 2;
}
