using Cadvane.Engine.Core;

namespace Cadvane.Engine.Physics;

/// <summary>
/// A shape that ray casts can hit. It takes part in casts while its object is active, on the
/// object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The layer of the collider's object, which cast masks select.</summary>
    public int Layer => Owner.Layer;

    /// <summary>True while the collider is registered with the world's physics.</summary>
    public bool IsInWorld { get; internal set; }

    protected override void OnActivated() => World.Physics.Add(this);

    protected override void OnDeactivated() => World.Physics.Remove(this);

    protected override void OnDestroyed() => World.Physics.Remove(this);
}
