/*
 * Follows objects and components from creation to destruction, through scene loads, activation,
 * reparenting and quitting. Most checks compare Probe.Journal, a static list of the steps that
 * tagged Probes went through, with the exact order expected. Entries gather until the journal is
 * cleared, so a test clears it before the part it wants to look at alone. The last test instead
 * compares world and local positions across changes of parent.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Scenes;

namespace Cadvane.Engine.Tests.Core;

public sealed class LifecycleTests
{
    public LifecycleTests() => Probe.Journal.Clear();

    private static Probe AddProbe(SceneObject obj, string tag)
    {
        // Sets the tag inside the Add callback, since "Created" is written during Add and must
        // already carry it.
        return obj.Add<Probe>(p => AuthoredFields.Set(p, "m_Tag", tag));
    }

    [Fact]
    public void SceneLoadRunsAllCreationStepsBeforeAnyFirstFrameAndDestroysTheOldScene()
    {
        var (world, runner) = TestWorld.Create();
        Scene? unloaded = null;
        world.Scenes.SceneUnloaded += s => unloaded = s;
        world.Scenes.Register("One", w =>
        {
            AddProbe(w.Create("a"), "A");
            AddProbe(w.Create("b"), "B");
        });
        world.Scenes.Register("Two", w => AddProbe(w.Create("c"), "C"));
        var keeper = world.Create("keeper");
        // Asked for before the first load, so the object has to outlast both loads below.
        keeper.KeepAcrossSceneLoads();

        world.Scenes.Load("One");
        runner.Step(0.016);
        // Creation finishes for both objects before either gets its FirstFrame, so a first frame
        // can rely on the whole scene being there.
        Assert.Equal(
            new[] { "A.Created", "A.Activated", "B.Created", "B.Activated", "A.FirstFrame", "B.FirstFrame", "A.Frame", "B.Frame", "A.Late", "B.Late" },
            Probe.Journal);
        Assert.Equal(0, world.Scenes.Active.BuildIndex);

        Probe.Journal.Clear();
        // Loads by index: "One" was registered first and has 0, so 1 is "Two".
        world.Scenes.Load(1);
        Assert.Empty(Probe.Journal); // loads happen at the start of the next frame
        runner.Step(0.016);
        Assert.Equal(
            new[] { "A.Deactivated", "A.Destroyed", "B.Deactivated", "B.Destroyed", "C.Created", "C.Activated", "C.FirstFrame", "C.Frame", "C.Late" },
            Probe.Journal);
        Assert.Equal("One", unloaded?.Name);
        Assert.Equal("Two", world.Scenes.Active.Name);
        Assert.True(keeper.IsAlive);
        Assert.Null(world.FindFirst<Probe>() is { Tag: "A" } ? "found" : null);
    }

    [Fact]
    public void ComponentAddedDuringPlayGetsFirstFrameBeforeItsFirstFrameStepAndInactiveObjectsGetNoFrames()
    {
        var (world, runner) = TestWorld.Create();
        // An empty frame first, so that the object below joins a world already in play.
        runner.Step(0.016);
        var obj = world.Create("x");
        AddProbe(obj, "X");
        Assert.Equal(new[] { "X.Created", "X.Activated" }, Probe.Journal);
        runner.Step(0.016);
        Assert.Equal(new[] { "X.Created", "X.Activated", "X.FirstFrame", "X.Frame", "X.Late" }, Probe.Journal);

        Probe.Journal.Clear();
        obj.Deactivate();
        runner.Step(0.016);
        Assert.Equal(new[] { "X.Deactivated" }, Probe.Journal);

        Probe.Journal.Clear();
        var parent = world.Create("parent");
        parent.Deactivate();
        obj.Activate();
        obj.Placement.SetParent(parent.Placement);
        // Activating the object while it has no parent writes the first entry; moving it under the
        // inactive parent writes the second.
        Assert.Equal(new[] { "X.Activated", "X.Deactivated" }, Probe.Journal);
        // The object's own switch stays on; only the parent holds it inactive.
        Assert.True(obj.IsSelfActive);
        Assert.False(obj.IsActive);
    }

    [Fact]
    public void DestroyedObjectsCountAsNoneAndQuitReachesEveryComponent()
    {
        var (world, _) = TestWorld.Create();
        var parent = world.Create("parent");
        var child = world.Create("child", parent.Placement);
        var probe = AddProbe(child, "C");
        var id = child.InstanceId;
        Assert.NotEqual(parent.InstanceId, id);

        // Destroying the parent takes the child and the child's component with it.
        parent.Destroy();
        Assert.False(EngineObject.IsLive(child));
        Assert.False(EngineObject.IsLive(probe));
        Assert.False(EngineObject.IsLive(null));
        Assert.Null(world.FindFirst<Probe>());
        // Ids go on rising after a destruction, so the id of a dead object is not handed out again
        // here.
        Assert.True(world.Create("again").InstanceId > id);

        AddProbe(world.Create("q"), "Q");
        Probe.Journal.Clear();
        world.Quit();
        // The Quit step comes before the usual teardown. The destroyed "C" is absent.
        Assert.Equal(new[] { "Q.Quit", "Q.Deactivated", "Q.Destroyed" }, Probe.Journal);
        Assert.True(world.IsQuitting);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacement()
    {
        var (world, _) = TestWorld.Create();
        var parent = world.Create("parent");
        parent.Placement.Position = new(10, 0, 0);
        parent.Placement.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 2);
        var child = world.Create("child");
        child.Placement.Position = new(10, 5, 0);

        child.Placement.SetParent(parent.Placement);

        AssertNear(new(10, 5, 0), child.Placement.Position);
        AssertNear(new(5, 0, 0), child.Placement.LocalPosition); // +Y in the world is +X in the turned parent
        parent.Placement.Position = new(0, 0, 0);
        // The local (5, 0, 0) is kept, and the quarter turn carries it to (0, 5, 0) from the
        // parent's new place at the origin.
        AssertNear(new(0, 5, 0), child.Placement.Position);
        child.Placement.SetParent(null);
        AssertNear(new(0, 5, 0), child.Placement.Position);
    }

    /// <summary>
    /// Allows a small distance, because turning by a quaternion built from MathF.PI leaves rounding
    /// errors.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
