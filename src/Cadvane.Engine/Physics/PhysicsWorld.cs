using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Physics;

/// <summary>
/// Ray casts against the world's 2D and 3D colliders. Colliders and cameras join it while their
/// objects are active. A cast returns the nearest collider hit on a layer of the mask; of equally
/// near ones, the one that joined first. Casts allocate nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<BoxCollider3D> m_Boxes3D = new();
    private readonly List<BoxCollider2D> m_Boxes2D = new();
    private readonly List<Camera> m_Cameras = new();

    internal PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Cameras on active objects, in the order they were activated.</summary>
    public IReadOnlyList<Camera> ActiveCameras => m_Cameras;

    public int ColliderCount => m_Boxes3D.Count + m_Boxes2D.Count;

    /// <summary>The nearest 3D box on a layer of <paramref name="mask"/> that the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Cast3D(Ray ray, float maxDistance, LayerMask mask, [NotNullWhen(true)] out BoxCollider3D? hit)
    {
        hit = null;
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < m_Boxes3D.Count; i++)
        {
            var box = m_Boxes3D[i];
            if (mask.Contains(box.Layer) && box.Intersects(ray, maxDistance, out var distance) && distance < nearest)
            {
                nearest = distance;
                hit = box;
            }
        }

        return hit is not null;
    }

    /// <summary>
    /// The nearest 2D box on a layer of <paramref name="mask"/> that the ray from <paramref name="origin"/>
    /// reaches within <paramref name="maxDistance"/>; a box holding the origin is hit at distance 0.
    /// The direction need not be unit length; a zero direction tests the origin alone.
    /// </summary>
    public bool Cast2D(Vector2 origin, Vector2 direction, float maxDistance, LayerMask mask, [NotNullWhen(true)] out BoxCollider2D? hit)
    {
        hit = null;
        var lengthSquared = direction.LengthSquared();
        var unit = lengthSquared > 1e-20f ? direction / MathF.Sqrt(lengthSquared) : Vector2.Zero;
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < m_Boxes2D.Count; i++)
        {
            var box = m_Boxes2D[i];
            if (mask.Contains(box.Layer) && box.Intersects(origin, unit, maxDistance, out var distance) && distance < nearest)
            {
                nearest = distance;
                hit = box;
            }
        }

        return hit is not null;
    }

    internal void Add(Collider collider)
    {
        if (collider.IsInWorld)
        {
            return;
        }

        collider.IsInWorld = true;
        switch (collider)
        {
            case BoxCollider3D box3:
                m_Boxes3D.Add(box3);
                break;
            case BoxCollider2D box2:
                m_Boxes2D.Add(box2);
                break;
        }
    }

    internal void Remove(Collider collider)
    {
        if (!collider.IsInWorld)
        {
            return;
        }

        collider.IsInWorld = false;
        switch (collider)
        {
            case BoxCollider3D box3:
                m_Boxes3D.Remove(box3);
                break;
            case BoxCollider2D box2:
                m_Boxes2D.Remove(box2);
                break;
        }
    }

    internal void AddCamera(Camera camera)
    {
        if (!m_Cameras.Contains(camera))
        {
            m_Cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => m_Cameras.Remove(camera);
}
