/*
 * Checks the static PoolManager, which hands out copies of templates and takes them back for
 * reuse. Its methods take no world, so every test first calls TestWorld.Create, and the pool is
 * made in that world on first use. A copy is either handed out, which HasObject reports, or
 * waiting, inactive under the pool's own placement; Instantiate and Destroy move it between the
 * two. The tests follow copies through that cycle, including copies destroyed elsewhere, foreign
 * objects, a scene change and the cost in memory.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Rhythm.Services;

namespace Cadvane.Rhythm.Tests.Services;

public class PoolManagerTests
{
    /// <summary>
    /// The delegates are only stored here and run inside the test, so World.Current is read after
    /// the test has made its world.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> StaticOperations => new()
    {
        { "Instantiate", t => PoolManager.Instantiate(t) },
        { "HasObject", t => PoolManager.HasObject(t) },
        { "GetObjectsFromPool", t => { var a = Array.Empty<SceneObject>(); PoolManager.GetObjectsFromPool(t, ref a); } },
        { "Destroy with force", t => PoolManager.Destroy(World.Current.Create("Stray"), true) },
    };

    [Theory]
    [MemberData(nameof(StaticOperations))]
    public void AnyStaticOperationCreatesThePoolOnDemand(string name, Action<SceneObject> operation)
    {
        // The name only labels the case in the test output; the discard marks the parameter as
        // used.
        _ = name;
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        Assert.Null(world.FindFirst<PoolManager>());

        operation(template);

        // Looked up before Instance is touched, so the pool found here was made by the operation
        // and not by reading Instance.
        var pool = world.FindFirst<PoolManager>();
        Assert.NotNull(pool);
        Assert.Equal("Pool Manager", pool.Owner.Name);
        Assert.Same(pool, PoolManager.Instance);
    }

    [Fact]
    public void AHandedBackCopyIsReusedActivatedAndPlacedAnew()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        var copy = PoolManager.Instantiate(template);
        Assert.True(PoolManager.HasObject(copy));

        PoolManager.Destroy(copy);

        Assert.False(copy.IsSelfActive);
        Assert.Same(PoolManager.Instance.Placement, copy.Placement.Parent);
        Assert.False(PoolManager.HasObject(copy));

        var lane = world.Create("Lane");
        // The lane is moved and turned so that the given position and rotation must come out right
        // even under a parent that is not at the origin.
        lane.Placement.Position = new Vector3(1, 2, 3);
        lane.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var reused = PoolManager.Instantiate(template, new Vector3(5, 0, -2), rotation, lane.Placement);

        Assert.Same(copy, reused);
        Assert.True(reused.IsActive);
        Assert.Same(lane.Placement, reused.Placement.Parent);
        AssertNear(new Vector3(5, 0, -2), reused.Placement.Position);
        // For unit quaternions a dot product close to 1 means the same rotation, which leaves room
        // for rounding.
        Assert.True(Quaternion.Dot(rotation, reused.Placement.Rotation) > 0.9999f);
        Assert.True(PoolManager.HasObject(reused));
    }

    [Fact]
    public void CopiesComeBackLastInFirstOut()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        var a = PoolManager.Instantiate(template);
        var b = PoolManager.Instantiate(template);

        PoolManager.Destroy(a);
        PoolManager.Destroy(b);

        Assert.Same(b, PoolManager.Instantiate(template));
        Assert.Same(a, PoolManager.Instantiate(template));
        // Both waiting copies have been taken again, so the third request has to make a new one.
        Assert.NotSame(a, PoolManager.Instantiate(template));
    }

    [Fact]
    public void AnObjectThePoolDidNotHandOutIsLeftAloneUnlessForced()
    {
        var (world, _) = TestWorld.Create();
        var stray = world.Create("Stray");

        // Without force, a foreign object only causes an error and keeps its state and place. With
        // force, below, it is really destroyed, as the pool has no template to file it under.
        PoolManager.Destroy(stray);

        var error = Assert.Single(world.Log.OfLevel(LogLevel.Error));
        Assert.Equal($"Can't find the object Stray with instance ID {stray.InstanceId}", error.Message);
        Assert.True(stray.IsActive);
        Assert.Null(stray.Placement.Parent);

        PoolManager.Destroy(stray, true);

        Assert.False(stray.IsAlive);
    }

    [Fact]
    public void ForcingTheReturnOfAHandedOutCopyHandsItBack()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        var copy = PoolManager.Instantiate(template);

        // Force makes a difference only for objects the pool does not know; a handed-out copy
        // still goes back to waiting and stays alive.
        PoolManager.Destroy(copy, true);

        Assert.True(copy.IsAlive);
        Assert.False(copy.IsSelfActive);
        Assert.Same(copy, PoolManager.Instantiate(template));
    }

    [Fact]
    public void ACopyHandedBackTwiceWaitsOnce()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        var copy = PoolManager.Instantiate(template);

        PoolManager.Destroy(copy);
        // The first call ended the copy's handed-out state, so this one is refused with an error.
        // Storing it twice would let two later callers receive the same object.
        PoolManager.Destroy(copy);

        Assert.Single(world.Log.OfLevel(LogLevel.Error));
        var waiting = Array.Empty<SceneObject>();
        Assert.Equal(1, PoolManager.GetObjectsFromPool(template, ref waiting));
    }

    [Fact]
    public void DestroyedWaitingCopiesAreSkipped()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        var a = PoolManager.Instantiate(template);
        var b = PoolManager.Instantiate(template);
        PoolManager.Destroy(a);
        PoolManager.Destroy(b);
        // b was handed back last and would be next, so the pool has to drop the dead copy and go
        // on to a.
        b.Destroy();

        Assert.Same(a, PoolManager.Instantiate(template));

        PoolManager.Destroy(a);
        // Now the only waiting copy is dead, so the pool must run out and make a fresh one.
        a.Destroy();
        var fresh = PoolManager.Instantiate(template);

        Assert.True(fresh.IsAlive);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
    }

    [Fact]
    public void AHandedOutCopyDestroyedElsewhereIsForgottenWhenHandedBack()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        var copy = PoolManager.Instantiate(template);
        // Destroyed while still recorded as handed out. Handing it back clears that record without
        // an error, and the dead object is not put among the waiting copies.
        copy.Destroy();

        PoolManager.Destroy(copy);

        Assert.Empty(world.Log.OfLevel(LogLevel.Error));
        Assert.Empty(PoolManager.Instance.Placement.Children);
        Assert.False(PoolManager.HasObject(copy));
    }

    /// <summary>
    /// With three waiting copies, an array of length 0 or 1 is replaced by one of length 3, while
    /// one of length 5 is kept and its last two slots stay untouched. With no waiting copies,
    /// nothing is written.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 2)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(3, 1, 3, 3)]
    [InlineData(3, 5, 3, 5)]
    public void ListingWaitingCopiesGrowsShortArraysOnly(int handedBack, int length, int expectedCount, int expectedLength)
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        var copies = Enumerable.Range(0, handedBack).Select(_ => PoolManager.Instantiate(template)).ToList();
        copies.ForEach(PoolManager.Destroy);
        // The sentinel and the true flags mark each slot in advance, so a slot the pool did not
        // write can be recognised.
        var sentinel = world.Create("Sentinel");
        var objects = Enumerable.Repeat(sentinel, length).ToArray();
        var flags = Enumerable.Repeat(true, length).ToArray();
        var (givenObjects, givenFlags) = (objects, flags);

        // This call may already replace the object array, so in the next call only the flags can
        // still be too short. Each array must therefore grow by its own length.
        Assert.Equal(expectedCount, PoolManager.GetObjectsFromPool(template, ref objects));
        Assert.Equal(expectedCount, PoolManager.GetObjectsFromPool(template, ref objects, ref flags));

        Assert.Equal(expectedLength, objects.Length);
        Assert.Equal(expectedLength, flags.Length);
        // The caller's array must be kept exactly when it was long enough, which spares callers
        // that reuse a buffer from new allocations.
        Assert.Equal(expectedLength == length, ReferenceEquals(givenObjects, objects));
        Assert.Equal(expectedLength == length, ReferenceEquals(givenFlags, flags));
        for (var i = 0; i < expectedCount; i++)
        {
            // Most recently handed back first; waiting copies are never recorded as handed out.
            Assert.Same(copies[handedBack - 1 - i], objects[i]);
            Assert.False(flags[i]);
        }

        for (var i = expectedCount; i < expectedLength; i++)
        {
            Assert.Same(sentinel, objects[i]);
            Assert.True(flags[i]);
        }
    }

    [Fact]
    public void AfterThePoolsSceneUnloadsANewPoolIsMade()
    {
        var (world, runner) = TestWorld.Create();
        world.Scenes.Register("Next", _ => { });
        var template = world.CreateTemplate("Note");
        var copy = PoolManager.Instantiate(template);
        PoolManager.Destroy(copy);
        var old = PoolManager.Instance;

        world.Scenes.Load("Next");
        // The scene changes during this step, taking the pool and its waiting copy along.
        runner.Step(0.1);

        Assert.False(old.IsAlive);
        Assert.False(copy.IsAlive);
        // The static side must not go on using the dead pool, so this request has to make both a
        // new pool and a new copy.
        var next = PoolManager.Instantiate(template);
        Assert.NotSame(copy, next);
        Assert.True(next.IsActive);
        var pool = PoolManager.Instance;
        Assert.NotSame(old, pool);
        Assert.True(pool.IsAlive);
        Assert.Equal("Pool Manager", pool.Owner.Name);
    }

    [Fact]
    public void TakingAndHandingBackAllocatesNothingOnceAStackExists()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Note");
        var lane = world.Create("Lane").Placement;
        var position = new Vector3(0, 0, -4);
        // Uses the overloads with and without a parent and holds two copies at once, so each round
        // empties and refills the stack.
        void Cycle()
        {
            var a = PoolManager.Instantiate(template);
            var b = PoolManager.Instantiate(template, position, Quaternion.Identity, lane);
            PoolManager.Destroy(a);
            PoolManager.Destroy(b);
        }

        // The warm-up rounds make the two copies and let the pool's collections reach their size,
        // so those one-time allocations stay out of the measurement.
        for (var i = 0; i < 200; i++)
        {
            Cycle();
        }

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AParentlessCopyUnderAParentIsPlacedAtTheRootWithOneErrorInsteadOfThrowing()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("Pop-up");
        // The template is turned so that the copy can be seen to keep its rotation rather than get
        // none.
        template.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // The cast selects the overload that expects a parent, which is the one that must report a
        // null.
        var copy = PoolManager.Instantiate(template, (Placement?)null);

        Assert.Null(copy.Placement.Parent);
        AssertNear(Vector3.Zero, copy.Placement.Position);
        Assert.True(Quaternion.Dot(template.Placement.Rotation, copy.Placement.Rotation) > 0.9999f);
        Assert.True(PoolManager.HasObject(copy));
        // Looks at the whole log and not just its errors, so an additional line of another level
        // would fail the test too.
        var line = Assert.Single(world.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("A parent must be given to place a copy of 'Pop-up' under; the copy is placed at the root.", line.Message);
    }

    /// <summary>
    /// Compares by distance, since float arithmetic through a parent's placement need not give
    /// exactly equal components.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
