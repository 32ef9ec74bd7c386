/*
 * Checks which components a world lookup returns and in what order. Both tests build a world
 * through TestWorld, add TextLabel components, then compare CollectAll and FindFirst with the
 * labels that should still count. One also measures the memory taken by repeated collecting.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Engine.Tests.Core;

public sealed class CollectAllTests
{
    [Fact]
    public void ListsTheLiveComponentsOfATypeOnActiveObjectsInRegistrationOrderWithoutAllocating()
    {
        var (world, runner) = TestWorld.Create();
        var a = world.Create("a").Add<TextLabel>();
        var template = world.CreateTemplate("template");
        template.Add<TextLabel>();
        var hidden = world.Create("hidden").Add<TextLabel>();
        hidden.Owner.Deactivate();
        var gone = world.Create("gone").Add<TextLabel>();
        world.Destroy(gone.Owner);
        var b = world.Create("b").Add<TextLabel>();
        runner.Step(0.016);

        var into = new List<TextLabel>(8);
        // Five labels were added but two count: the others sit on a template, a deactivated object
        // and a destroyed one.
        Assert.Equal(2, world.CollectAll(into));
        Assert.Equal(new[] { a, b }, into);

        // The call above has already warmed the lookup and the list has room for 8, so a hundred
        // repeats must allocate nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            world.CollectAll(into);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_lookup_after_the_first_sees_the_components_added_and_destroyed_since_in_registration_order()
    {
        var (world, _) = TestWorld.Create();
        var first = world.Create("first").Add<TextLabel>();
        var into = new List<Component>();
        world.CollectAll(into);
        Assert.Same(first, world.FindFirst<TextLabel>());

        var second = world.Create("second").Add<TextLabel>();
        var third = world.Create("third").Add<TextLabel>();
        // Destroys the component alone, unlike the call on an owner further down.
        world.Destroy(first);

        world.CollectAll(into);
        Assert.Equal(new Component[] { second, third }, into);
        Assert.Same(second, world.FindFirst<TextLabel>());
        world.Destroy(second.Owner);
        Assert.Same(third, world.FindFirst<TextLabel>());
    }
}
