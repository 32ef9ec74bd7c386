using System.Diagnostics.CodeAnalysis;

namespace Cadvane.Engine.Core;

/// <summary>
/// Anything the engine can hand out and later destroy: scene objects, components and assets.
/// Instance IDs are unique for the process and never reused.
/// </summary>
public abstract class EngineObject
{
    private static int s_NextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_NextInstanceId);
    }

    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>False once destroyed; a destroyed object counts as none.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The engine's liveness check: false for none and for destroyed objects.</summary>
    public static bool IsLive([NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.IsAlive;

    internal void MarkDestroyed() => IsAlive = false;

    public override string ToString() => $"{Name} ({GetType().Name} #{InstanceId})";
}
