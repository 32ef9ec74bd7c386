/*
 * Pins down the registry behind Toolbox: components are stored under their compile-time type and a
 * numeric ID, and a failed lookup gives null plus a warning. Static calls reach the current
 * world's registry and create one when none exists, so each test makes a fresh world first. It
 * then checks the objects returned and, in most cases, the exact warnings logged. Shutdown is the
 * exception: access is refused until the registry is destroyed.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Rhythm.Services;

namespace Cadvane.Rhythm.Tests.Services;

public class ToolboxTests
{
    private const string c_Quitting = "[Singleton] Instance 'Cadvane.Rhythm.Services.Toolbox' already destroyed. Returning null.";

    /// <summary>
    /// The type argument makes the key, not the object's runtime type. Set(d, 0) infers
    /// SpecialService, so a lookup as Service misses; Set&lt;Service&gt;(d, 0) files the same
    /// object under Service, so a lookup as SpecialService misses.
    /// </summary>
    public static TheoryData<string, Action<Service, SpecialService>, Func<object?>, string> MissingPairs => new()
    {
        { "never registered", (_, _) => { }, () => Toolbox.Get<Service>(0), Missing("Service", 0) },
        { "registered under another ID", (s, _) => Toolbox.Set(s, 0), () => Toolbox.Get<Service>(7), Missing("Service", 7) },
        { "derived type under its base", (_, d) => Toolbox.Set(d, 0), () => Toolbox.Get<Service>(0), Missing("Service", 0) },
        { "base key looked up as derived", (_, d) => Toolbox.Set<Service>(d, 0), () => Toolbox.Get<SpecialService>(0), Missing("SpecialService", 0) },
    };

    [Fact]
    public void FirstAccessCreatesAKeptRegistryNamedAfterTheClass()
    {
        var (world, _) = TestWorld.Create();

        Assert.Null(Toolbox.Get<Service>(0));

        var registry = world.FindFirst<Toolbox>();
        Assert.NotNull(registry);
        Assert.Equal("Cadvane.Rhythm.Services.Toolbox (Singleton)", registry.Owner.Name);
        // A registry made on demand goes to the persistent scene, whereas one already placed in a
        // scene is left where it is.
        Assert.Same(world.Scenes.Persistent, registry.Owner.Scene);
        Assert.Equal([Missing("Service", 0)], Warnings(world));
    }

    [Fact]
    public void ARegistryInTheSceneIsUsedAndNotKept()
    {
        var (world, _) = TestWorld.Create();
        var registry = world.Create("Services").Add<Toolbox>();

        Assert.Same(registry, Toolbox.Instance);
        Assert.Same(world.Scenes.Active, registry.Owner.Scene);
    }

    [Fact]
    public void ASecondRegistrationOfAPairWarnsAndTheFirstStays()
    {
        var (world, _) = TestWorld.Create();
        var first = world.Create("First").Add<Service>();
        var second = world.Create("Second").Add<Service>();

        Toolbox.Set(first, 0);
        Toolbox.Set(second, 0);

        Assert.Same(first, Toolbox.Get<Service>(0));
        // One warning in all: it comes from the second Set, as the successful lookup above adds
        // none.
        Assert.Equal(["[Toolbox] Global component of type <Service> ID \"0\" already exist!"], Warnings(world));
    }

    [Theory]
    [MemberData(nameof(MissingPairs))]
    public void LookupsGoByExactTypeAndId(string name, Action<Service, SpecialService> register, Func<object?> lookup, string warning)
    {
        _ = name;
        var (world, _) = TestWorld.Create();
        register(world.Create("Base").Add<Service>(), world.Create("Derived").Add<SpecialService>());

        Assert.Null(lookup());
        Assert.Equal([warning], Warnings(world));
    }

    [Fact]
    public void WhileQuittingEveryAccessWarnsAndOnceTheRegistryIsDestroyedANewEmptyOneIsMade()
    {
        var (world, _) = TestWorld.Create();
        // Registering first brings the registry into being before the hook, which the order of
        // quit and destroy calls below relies on.
        Toolbox.Set(world.Create("Service").Add<Service>(), 0);
        var original = Toolbox.Instance;
        var seen = new List<object?>();
        var hook = world.Create("Hook").Add<Hook>();
        hook.Quitting = () =>
        {
            seen.Add(Toolbox.Instance);
            seen.Add(Toolbox.Get<Service>(0));
            Toolbox.Set(world.Create("Late").Add<Service>(), 1);
        };
        hook.Destroyed = () => seen.Add(Toolbox.Get<Service>(0));

        // The hook hears the quit after the registry and is destroyed after it.
        world.Quit();

        Assert.Equal([null, null, null], seen);
        // Three refusals during the quit, the Set included; the lookup on destruction reaches a
        // new, empty registry and so reports a plain miss.
        Assert.Equal([c_Quitting, c_Quitting, c_Quitting, Missing("Service", 0)], Warnings(world));
        var fresh = Toolbox.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(original, fresh);
        // The late registration under ID 1 was dropped, not carried over to the new registry.
        Assert.Null(Toolbox.Get<Service>(1));
    }

    [Fact]
    public void ADestroyedServiceStaysListedUntilItsSuccessorRegisters()
    {
        var (world, _) = TestWorld.Create();
        var old = world.Create("Old").Add<Service>();
        Toolbox.Set(old, 0);
        old.Owner.Destroy();

        Assert.Same(old, Toolbox.Get<Service>(0));

        var successor = world.Create("New").Add<Service>();
        // The holder of this pair is destroyed, so it is replaced without the warning that a live
        // holder causes.
        Toolbox.Set(successor, 0);

        Assert.Same(successor, Toolbox.Get<Service>(0));
        Assert.Empty(Warnings(world));
    }

    [Fact]
    public void ARegistryThatReplacesADestroyedOneStartsEmptyForTypesLookedUpBefore()
    {
        var (world, _) = TestWorld.Create();
        var scene = world.Create("Services").Add<Toolbox>();
        var service = world.Create("Service").Add<Service>();
        Toolbox.Set(service, 0);
        // This hit has to come before the destruction: a result remembered per type would then
        // show up below as a stale service instead of null.
        Assert.Same(service, Toolbox.Get<Service>(0));

        scene.Owner.Destroy();

        Assert.Null(Toolbox.Get<Service>(0));
        Toolbox.Set(service, 0);
        Assert.Same(service, Toolbox.Get<Service>(0));
        Assert.Equal([Missing("Service", 0)], Warnings(world));
    }

    private static string Missing(string type, uint id) => $"[Toolbox] Global component of type <{type}> ID \"{id}\" doesn't exist! Typo?";

    private static List<string> Warnings(World world) => world.Log.OfLevel(LogLevel.Warning).Select(l => l.Message).ToList();

    /// <summary>
    /// Public because the public theory data and test signature name it.
    /// </summary>
    public class Service : Component
    {
    }

    public sealed class SpecialService : Service
    {
    }

    private sealed class Hook : Component
    {
        public Action? Quitting;

        public Action? Destroyed;

        protected override void OnQuit() => Quitting?.Invoke();

        protected override void OnDestroyed() => Destroyed?.Invoke();
    }
}
