/*
 * Exercises PooledObjectSpawner by spawning copies of a template and watching where they land and
 * when they return to the pool. Each test builds its own world and runner, sets the spawner's
 * authored fields through Spawner, triggers Spawn and then advances time in frames of 1/16 s.
 * Copies are found as children of the parent placement, so a test reads them from there and not
 * from a return value. Refused spawns are judged by the log and by the number of objects in the
 * world.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Services;

namespace Cadvane.Rhythm.Tests.Effects;

public sealed class PooledObjectSpawnerTests
{
    /// <summary>
    /// One sixteenth is exact in binary, so adding up many frames brings no rounding drift to the
    /// frame on which a copy is due.
    /// </summary>
    private const double Frame = 1.0 / 16;

    [Theory]
    [InlineData(2f, 1f, 2.0)]
    [InlineData(2f, 0.5f, 4.0)]
    [InlineData(-1f, 1f, double.PositiveInfinity)]
    [InlineData(0f, 1f, double.PositiveInfinity)]
    public void ASpawnedCopyGoesBackToThePoolAfterItsScheduledTimeOrStays(float scheduledDestroy, float timeScale, double backAfter)
    {
        var (world, runner) = TestWorld.Create();
        world.Time.TimeScale = timeScale;
        var parent = world.Create("Effects");
        var spawner = Spawner(world, Spark(world), parent.Placement, null, scheduledDestroy);

        // Content binds the spawner to authored events.
        new AuthoredEvent().Bind(spawner, nameof(PooledObjectSpawner.Spawn)).Invoke();
        var copy = Assert.Single(parent.Placement.Children).Owner;
        Assert.True(PoolManager.HasObject(copy));

        var stays = double.IsInfinity(backAfter);
        // Stops one frame short of the due time; the two steps below then cross it. With 2 s at
        // time scale 0.5 the copy is due after 4 s of running: it must be active at 3.9375 s and
        // gone by 4.0625 s. A copy that stays is watched for about 10 s instead.
        runner.RunFor((stays ? 10 : backAfter) - Frame, Frame);
        Assert.True(copy.IsActive);
        runner.Steps(2, Frame);
        Assert.Equal(stays, copy.IsActive);
        Assert.Equal(stays, PoolManager.HasObject(copy));
    }

    [Fact]
    public void EachSpawnIsANewCopyAtTheSpawnPointUnderTheParentOrElseAtTheParent()
    {
        var (world, runner) = TestWorld.Create();
        var spark = Spark(world);
        var parent = world.Create("Effects");
        parent.Placement.Position = new Vector3(1, 2, 3);
        var point = world.Create("Hit Line");
        point.Placement.Position = new Vector3(-4, 0, 0);
        point.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var atPoint = Spawner(world, spark, parent.Placement, point.Placement, 1);
        var atParent = Spawner(world, spark, parent.Placement, null, -1);

        atPoint.Spawn();
        atPoint.Spawn();
        atParent.Spawn();

        var copies = parent.Placement.Children.Select(c => c.Owner).ToArray();
        Assert.Equal(3, copies.Distinct().Count());
        AssertPlaced(copies[0], point.Placement.Position, point.Placement.Rotation);
        AssertPlaced(copies[1], point.Placement.Position, point.Placement.Rotation);
        // Without a spawn point the copy takes the parent's position but shows the template's own
        // turn, as the parent is unrotated.
        AssertPlaced(copies[2], parent.Placement.Position, spark.Placement.Rotation);

        // Runs past the 1 s schedule of the first two copies; the third has -1 and must outlive
        // them.
        runner.RunFor(1.2, Frame);
        Assert.Equal(new[] { false, false, true }, copies.Select(c => c.IsActive));
        Assert.Empty(world.Log.Lines);
    }

    [Theory]
    [InlineData(true, false, "has neither a spawn position nor a parent")]
    [InlineData(false, true, "has no template")]
    public void ASpawnerThatCannotSpawnWarnsOnceNamingItselfAndSpawnsNothing(bool withTemplate, bool withParent, string problem)
    {
        var (world, runner) = TestWorld.Create();
        var parent = withParent ? world.Create("Effects").Placement : null;
        var spawner = Spawner(world, withTemplate ? Spark(world) : null, parent, null, 2);
        // Counted after the spawner and its template exist, so only a spawned copy could change
        // the number.
        var objects = world.ObjectCount;

        spawner.Spawn();
        spawner.Spawn();
        runner.RunFor(3, Frame);

        var warning = Assert.Single(world.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'Spark Spawner'", warning.Message, StringComparison.Ordinal);
        Assert.Contains(problem, warning.Message, StringComparison.Ordinal);
        Assert.Equal(objects, world.ObjectCount);
    }

    private static PooledObjectSpawner Spawner(World world, SceneObject? template, Placement? parent, Placement? spawnPosition, float scheduledDestroy) =>
        world.Create("Spark Spawner").Add<PooledObjectSpawner>(s =>
        {
            AuthoredFields.Set(s, "m_Template", template);
            AuthoredFields.Set(s, "m_Parent", parent);
            AuthoredFields.Set(s, "m_SpawnPosition", spawnPosition);
            AuthoredFields.Set(s, "m_ScheduledDestroy", scheduledDestroy);
        });

    private static SceneObject Spark(World world)
    {
        var template = world.CreateTemplate("Spark");
        // A turn unlike both the identity and the spawn point's, so that AssertPlaced can tell
        // which rotation a copy received.
        template.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        return template;
    }

    private static void AssertPlaced(SceneObject copy, Vector3 position, Quaternion rotation)
    {
        Assert.True(Vector3.Distance(position, copy.Placement.Position) < 1e-5f, $"expected {position}, at {copy.Placement.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about 1.6 degrees between the two.
        Assert.True(Math.Abs(Quaternion.Dot(rotation, copy.Placement.Rotation)) > 0.9999f);
    }
}
