using System.Numerics;

namespace Cadvane.Engine.Physics;

/// <summary>A half-line in world space: an origin and a unit direction (zero when made from a zero vector).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var lengthSquared = direction.LengthSquared();
        Direction = lengthSquared > 1e-20f ? direction / MathF.Sqrt(lengthSquared) : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 PointAt(float distance) => Origin + (Direction * distance);

    public override string ToString() => $"ray from {Origin} along {Direction}";
}
