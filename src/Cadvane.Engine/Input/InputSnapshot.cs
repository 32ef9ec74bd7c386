using Cadvane.Engine.Core;

namespace Cadvane.Engine.Input;

/// <summary>What the player does this frame: keys, the primary mouse button, the pointer and touches.</summary>
public sealed class InputSnapshot
{
    internal InputSnapshot(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Clears this frame's edges and touches; the world calls it at the end of every frame.</summary>
    internal void EndFrame()
    {
    }
}
