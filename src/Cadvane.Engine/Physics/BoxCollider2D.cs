using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Physics;

/// <summary>
/// A rectangle for 2D casts in the world's x-y plane: authored centre offset and size in the
/// object's local space. It follows the object's world position (x, y) and its turn about the
/// z axis; other turns are ignored.
/// </summary>
public sealed class BoxCollider2D : Collider
{
    [Authored]
    private Vector2 m_Center;

    [Authored]
    private Vector2 m_Size = Vector2.One;

    public Vector2 Center
    {
        get => m_Center;
        set => m_Center = value;
    }

    /// <summary>Full edge lengths along the object's local x and y axes.</summary>
    public Vector2 Size
    {
        get => m_Size;
        set => m_Size = value;
    }

    /// <summary>
    /// The distance along the 2D ray at which it reaches the box, if within <paramref name="maxDistance"/>.
    /// A ray that starts inside the box hits it at distance 0, whatever its direction (even none).
    /// </summary>
    /// <param name="direction">A unit direction, or zero to test the origin alone.</param>
    public bool Intersects(Vector2 origin, Vector2 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        var p = Placement;
        var right3 = Vector3.Transform(Vector3.UnitX, p.Rotation);
        var axisX = new Vector2(right3.X, right3.Y);
        var length = axisX.Length();
        axisX = length > 1e-6f ? axisX / length : Vector2.UnitX;
        var axisY = new Vector2(-axisX.Y, axisX.X);

        var position = p.Position;
        var centre = new Vector2(position.X, position.Y) + (axisX * m_Center.X) + (axisY * m_Center.Y);
        var offset = origin - centre;
        var localOrigin = new Vector2(Vector2.Dot(offset, axisX), Vector2.Dot(offset, axisY));
        var localDirection = new Vector2(Vector2.Dot(direction, axisX), Vector2.Dot(direction, axisY));
        var half = Vector2.Abs(m_Size) * 0.5f;

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        if (!Slab.Clip(localOrigin.X, localDirection.X, half.X, ref enter, ref exit)
            || !Slab.Clip(localOrigin.Y, localDirection.Y, half.Y, ref enter, ref exit)
            || exit < 0f)
        {
            return false;
        }

        distance = MathF.Max(enter, 0f);
        return distance <= maxDistance;
    }
}
