using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Physics;

/// <summary>
/// A box for 3D casts: authored centre offset and size in the object's local space, so the box
/// moves and turns with the object's world position and rotation.
/// </summary>
public sealed class BoxCollider3D : Collider
{
    [Authored]
    private Vector3 m_Center;

    [Authored]
    private Vector3 m_Size = Vector3.One;

    public Vector3 Center
    {
        get => m_Center;
        set => m_Center = value;
    }

    /// <summary>Full edge lengths along the object's local axes.</summary>
    public Vector3 Size
    {
        get => m_Size;
        set => m_Size = value;
    }

    /// <summary>
    /// The distance along the ray at which it enters the box, if it does within <paramref name="maxDistance"/>.
    /// A ray that starts inside the box does not hit it: 3D casts find surfaces the ray enters.
    /// </summary>
    public bool Intersects(Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        if (ray.Direction == Vector3.Zero)
        {
            return false;
        }

        var p = Placement;
        var rotation = p.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var centre = p.Position + Vector3.Transform(m_Center, rotation);
        var origin = Vector3.Transform(ray.Origin - centre, inverse);
        var direction = Vector3.Transform(ray.Direction, inverse);
        var half = Vector3.Abs(m_Size) * 0.5f;

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        if (!Slab.Clip(origin.X, direction.X, half.X, ref enter, ref exit)
            || !Slab.Clip(origin.Y, direction.Y, half.Y, ref enter, ref exit)
            || !Slab.Clip(origin.Z, direction.Z, half.Z, ref enter, ref exit))
        {
            return false;
        }

        if (enter < 0f || enter > maxDistance)
        {
            return false;
        }

        distance = enter;
        return true;
    }
}
