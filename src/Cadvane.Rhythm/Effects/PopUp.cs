using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Rhythm.Effects;

/// <summary>A plain, unpooled pop-up: a copy of a sprite template at a point.</summary>
public class PopUp : Component
{
    /// <summary>Makes a copy of <paramref name="spriteTemplate"/> at <paramref name="position"/>, unrotated, at the root.</summary>
    public void Pop(Vector3 position, SceneObject spriteTemplate) =>
        World.Copy(spriteTemplate, position, Quaternion.Identity);
}
