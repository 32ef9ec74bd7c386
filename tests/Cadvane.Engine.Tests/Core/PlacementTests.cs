/*
 * Builds a chain of root, middle and leaf, changes one part of it, and checks that the leaf's
 * world position and rotation follow. The expected values come from ByHand, which walks up the
 * parents using local values only and so does not depend on the world values under test. A
 * separate test covers the order of children.
 */
using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Tests.Core;

/// <summary>World placements read after every kind of change above them, compared with the same chain worked out by hand.</summary>
public sealed class PlacementTests
{
    /// <summary>
    /// A quarter turn about Z, which takes +X to +Y.
    /// </summary>
    private static readonly Quaternion s_Quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "middle moved locally", "middle turned locally", "leaf moved in the world",
        "middle put under another parent", "middle taken to the root", "root moved twice",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void WorldPlacementFollowsEveryChangeAbove(string change)
    {
        var (world, _) = TestWorld.Create();
        var root = world.Create("root").Placement;
        var middle = world.Create("middle", root).Placement;
        var leaf = world.Create("leaf", middle).Placement;
        var other = world.Create("other").Placement;
        other.Position = new(0, 0, 7);
        root.Position = new(1, 0, 0);
        middle.LocalPosition = new(0, 2, 0);
        middle.LocalRotation = s_Quarter;
        leaf.LocalPosition = new(3, 0, 0);
        // Without these reads the later ones would be the first, and a world value left over from
        // before the change could not show up.
        _ = leaf.Position; // every world value is known now
        _ = leaf.Rotation;

        switch (change)
        {
            case "root moved":
                root.Position = new(-4, 1, 0);
                break;
            case "root turned":
                // Root stays at (1, 0, 0), middle's offset (0, 2, 0) turns to (-2, 0, 0), and
                // leaf's (3, 0, 0), turned twice, becomes (-3, 0, 0): leaf ends at (-4, 0, 0).
                root.Rotation = s_Quarter;
                break;
            case "middle moved locally":
                middle.LocalPosition = new(0, 0, 5);
                break;
            case "middle turned locally":
                middle.LocalRotation = Quaternion.Identity;
                break;
            case "leaf moved in the world":
                leaf.Position = new(9, 9, 9);
                break;
            case "middle put under another parent":
                middle.SetParent(other);
                break;
            case "middle taken to the root":
                middle.SetParent(null);
                break;
            case "root moved twice":
                root.Position = new(2, 0, 0);
                // Brings middle up to date while leaf stays unread, so the second move must reach
                // leaf past a parent in a different state.
                _ = middle.Position;
                root.Position = new(3, 0, 0);
                break;
        }

        var (position, rotation) = ByHand(leaf);
        AssertNear(position, leaf.Position);
        // A quaternion and its negative stand for the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, leaf.Rotation)) > 0.9999f, $"expected {rotation}, got {leaf.Rotation}");
        if (change == "leaf moved in the world")
        {
            // ByHand starts from the local position that the write produced, so it would agree
            // with a wrong one too; the requested point is therefore checked directly.
            AssertNear(new(9, 9, 9), leaf.Position);
        }
    }

    private static (Vector3 Position, Quaternion Rotation) ByHand(Placement p)
    {
        if (p.Parent is null)
        {
            return (p.LocalPosition, p.LocalRotation);
        }

        var (position, rotation) = ByHand(p.Parent);
        // The parent's rotation stands on the left, since System.Numerics applies the right-hand
        // factor first: the local turn, then the parent's.
        return (position + Vector3.Transform(p.LocalPosition, rotation), rotation * p.LocalRotation);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildrenTakeAGivenOrderAndAnOrderThatMissesOrRepeatsOneIsRefused()
    {
        var (world, _) = TestWorld.Create();
        var list = world.Create("list").Placement;
        var a = world.Create("a", list).Placement;
        var b = world.Create("b", list).Placement;
        var c = world.Create("c", list).Placement;
        var stranger = world.Create("stranger").Placement;

        list.OrderChildren(new[] { c, a, b });
        Assert.Equal(new[] { c, a, b }, list.Children);

        // Three refusals: a repeat that leaves out c, a placement that is not a child, and a list
        // that is too short.
        Assert.Throws<ArgumentException>(() => list.OrderChildren(new[] { a, a, b }));
        Assert.Throws<ArgumentException>(() => list.OrderChildren(new[] { a, b, stranger }));
        Assert.Throws<ArgumentException>(() => list.OrderChildren(new[] { a, b }));
        // A refused order leaves the earlier one untouched.
        Assert.Equal(new[] { c, a, b }, list.Children);
    }
}
