using Cadvane.Engine.Core;

namespace Cadvane.Engine.Physics;

/// <summary>Ray casts against the world's 2D and 3D colliders.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }
}
