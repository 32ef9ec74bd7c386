/*
 * Checks which collider a 3D or 2D cast finds, given a ray, a reach and a layer mask. Tests place
 * boxes in a fresh world and cast at once, without stepping a frame, so changes to placement,
 * activity and layers have to show immediately. Most 3D casts share one ray that starts at z = -10
 * and runs along +Z, which makes distances easy to work out. The last test joins the camera to the
 * 2D cast, going from a screen point to the box under it.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Physics;

namespace Cadvane.Engine.Tests.Physics;

public sealed class CastTests
{
    private static readonly Ray s_AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// Without a size the box is a unit cube, so its faces lie half a unit from its centre.
    /// </summary>
    private static BoxCollider3D Box3D(World world, string name, Vector3 position, int layer = 0, Vector3? size = null)
    {
        var obj = world.Create(name);
        obj.Layer = layer;
        obj.Placement.Position = position;
        return obj.Add<BoxCollider3D>(b => b.Size = size ?? Vector3.One);
    }

    [Fact]
    public void The3DCastReturnsTheNearestBoxOnTheMaskWithinReach()
    {
        var (world, _) = TestWorld.Create();
        var far = Box3D(world, "far", new Vector3(0, 0, 5), layer: 3);
        var near = Box3D(world, "near", new Vector3(0, 0, 0), layer: 4);
        var everything = LayerMask.Everything;

        Assert.True(world.Physics.Cast3D(s_AlongZ, 100f, everything, out var hit));
        Assert.Same(near, hit);
        // A box off the mask doesn't block the ray: near stands in front of far, but is on layer
        // 4.
        Assert.True(world.Physics.Cast3D(s_AlongZ, 100f, LayerMask.FromLayers(3), out hit));
        Assert.Same(far, hit);
        Assert.False(world.Physics.Cast3D(s_AlongZ, 9f, everything, out hit)); // the near face is at 9.5
        Assert.Null(hit);
        // A default mask holds no layer, and the next one holds only layers that neither box is
        // on, so both casts miss.
        Assert.False(world.Physics.Cast3D(s_AlongZ, 100f, default, out _));
        Assert.False(world.Physics.Cast3D(s_AlongZ, 100f, LayerMask.FromLayers(0, 31), out _));
    }

    [Fact]
    public void ColliderLeavesCastsWhenItsObjectIsDeactivatedOrDestroyed()
    {
        var (world, _) = TestWorld.Create();
        var near = Box3D(world, "near", Vector3.Zero);
        var far = Box3D(world, "far", new Vector3(0, 0, 5));

        // With near out of the way, the same ray reaches far, 14.5 units from its start; once far
        // is destroyed too, nothing is left to hit.
        near.Owner.Deactivate();
        world.Physics.Cast3D(s_AlongZ, 100f, LayerMask.Everything, out var hit);
        Assert.Same(far, hit);
        far.Owner.Destroy();
        Assert.False(world.Physics.Cast3D(s_AlongZ, 100f, LayerMask.Everything, out _));
        near.Owner.Activate();
        Assert.True(world.Physics.Cast3D(s_AlongZ, 100f, LayerMask.Everything, out hit));
        Assert.Same(near, hit);
    }

    /// <summary>
    /// The box measures 1 by 1 by 3, so it reaches 0.5 to each side in x when unturned and 1.5
    /// after the quarter turn. That is why x = 0.9 changes from a miss to a hit, and why 1.4 hits
    /// while 1.6 misses.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, true)]
    [InlineData(0f, 0.9f, false)] // unturned, the unit-wide box's edge is at x = 0.5
    [InlineData(90f, 0.9f, true)] // turned a quarter about Y (through its parent), its long side lies across x
    [InlineData(90f, 1.4f, true)]
    [InlineData(90f, 1.6f, false)]
    public void ATurnedBoxIsCastAgainstInItsOwnAxes(float degreesAboutY, float rayX, bool hits)
    {
        var (world, _) = TestWorld.Create();
        var box = Box3D(world, "long", Vector3.Zero, size: new Vector3(1, 1, 3));
        var parent = world.Create("parent");
        // Box and parent both stand at the world's origin when joined, so turning the parent spins
        // the box about its own centre without moving it.
        box.Owner.Placement.SetParent(parent.Placement);
        parent.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesAboutY * MathF.PI / 180f);
        var ray = new Ray(new Vector3(rayX, 0, -10), Vector3.UnitZ);

        Assert.Equal(hits, world.Physics.Cast3D(ray, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void CentreOffsetFollowsTheObjectsRotationAndA3DRayFromInsideFindsNoSurface()
    {
        var (world, _) = TestWorld.Create();
        var box = Box3D(world, "box", new Vector3(0, 0, 0));
        // The offset is in the object's own axes: after the quarter turn (2, 0, 0) lands at (0, 2,
        // 0) in the world. The ray at x = 2 therefore misses and the one at y = 2 hits.
        box.Center = new Vector3(2, 0, 0);
        box.Owner.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // local +X is world +Y

        Assert.False(world.Physics.Cast3D(new Ray(new Vector3(2, 0, -10), Vector3.UnitZ), 100f, LayerMask.Everything, out _));
        Assert.True(world.Physics.Cast3D(new Ray(new Vector3(0, 2, -10), Vector3.UnitZ), 100f, LayerMask.Everything, out _));
        // Starts at the box's centre; a 3D cast needs a surface to enter, so being inside counts
        // as a miss.
        Assert.False(world.Physics.Cast3D(new Ray(new Vector3(0, 2, 0), Vector3.UnitZ), 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void A2DCastFromInsideABoxHitsItAtOnceEvenWithoutDirection()
    {
        var (world, _) = TestWorld.Create();
        var lane = world.Create("lane");
        lane.Layer = 8;
        // The 2D casts ignore the z of 5. In x the turned box covers 2.5 to 3.5, and in y -5 to 5,
        // so (3.2, 4) is inside it and (4, 0) is not.
        lane.Placement.Position = new Vector3(3, 0, 5);
        lane.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var box = lane.Add<BoxCollider2D>(b => b.Size = new Vector2(10, 1)); // turned: 1 wide in x, 10 tall in y
        var mask = LayerMask.FromLayers(8);

        Assert.True(world.Physics.Cast2D(new Vector2(3.2f, 4f), Vector2.Zero, 100f, mask, out var hit));
        Assert.Same(box, hit);
        // Without a direction only the start point is tested, however long the reach.
        Assert.False(world.Physics.Cast2D(new Vector2(4f, 0f), Vector2.Zero, 100f, mask, out _));
        Assert.True(world.Physics.Cast2D(new Vector2(10f, 0f), new Vector2(-2f, 0f), 100f, mask, out hit));
        // The reach is a distance in world units and isn't multiplied by the direction's length of
        // 2; otherwise 6 would stretch to 12 and the cast would hit.
        Assert.False(world.Physics.Cast2D(new Vector2(10f, 0f), new Vector2(-2f, 0f), 6f, mask, out _)); // the edge is 6.5 away
        Assert.False(world.Physics.Cast2D(new Vector2(3f, 0f), Vector2.Zero, 100f, LayerMask.None, out _));
    }

    [Fact]
    public void ACameraRaysProjectedOriginFindsTheLaneUnderTheScreenPoint()
    {
        var (world, _) = TestWorld.Create();
        var camera = world.Create("camera").Add<Camera>(c => c.IsMain = true);
        camera.Placement.Position = new Vector3(0, 0, -10);
        var left = world.Create("left");
        left.Placement.Position = new Vector3(-4, 0, 0);
        left.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 10));
        var right = world.Create("right");
        right.Placement.Position = new Vector3(4, 0, 0);
        var rightBox = right.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 10));

        // Orthographic size 5 on 1280x720: x = 4 lies at 640 + 4 / 8.889 * 640 = 928 px.
        var ray = Camera.FindMain(world)!.RayThroughScreen(new Vector2(928, 200));
        // The camera looks along +Z, so the ray's direction has no x or y and the cast tests just
        // its origin. Pixel y = 200 lies at (200 - 360) / 72 = -2.22, and the right box covers x
        // from 3 to 5 and y from -5 to 5, so the point (4, -2.22) is inside it.
        var found = world.Physics.Cast2D(
            new Vector2(ray.Origin.X, ray.Origin.Y),
            new Vector2(ray.Direction.X, ray.Direction.Y),
            100f,
            LayerMask.Everything,
            out var hit);

        Assert.True(found);
        Assert.Same(rightBox, hit);
    }
}
