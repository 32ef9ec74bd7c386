using Cadvane.Desktop.Platform;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>The window's key edges beside keys the bot writes into the same snapshot.</summary>
public sealed class WindowKeysTests
{
    [Theory]
    [InlineData(false, "D down 0.030,D up 0.020", false)]
    [InlineData(true, "", true)]
    public void TheWindowsPressAndReleaseOfAKeyLeaveAKeyTheBotHoldsHeld(bool botHolds, string edges, bool heldAfter)
    {
        var world = new World();
        var ages = new Ages();
        var keys = new WindowKeys(ages);
        if (botHolds)
        {
            world.Input.PressKey(Key.D);
            world.RunFrame();
        }

        keys.Pressed(world.Input, Key.D, 0);
        keys.Released(world.Input, Key.D, 0);

        Assert.Equal(edges, string.Join(',', world.Input.Edges.ToArray().Select(e => FormattableString.Invariant($"{e.Control.Key} {(e.Down ? "down" : "up")} {e.Age:0.000}"))));
        Assert.Equal(heldAfter, world.Input.IsHeld(Key.D));
        Assert.False(keys.IsDown(Key.D));

        // Each window edge took its age either way, so the stamps stay one for one with the edges.
        Assert.Equal((1, 1), (ages.Presses, ages.Releases));
    }

    [Fact]
    public void APressAReleaseAndAPressBetweenTwoPollsAreThreeEdgesOfTheWindows()
    {
        var world = new World();
        var keys = new WindowKeys(new Ages());

        keys.Pressed(world.Input, Key.F, 0);
        keys.Pressed(world.Input, Key.F, 0);

        Assert.Equal(new[] { true, false, true }, world.Input.Edges.ToArray().Select(e => e.Down));
        Assert.True(keys.IsDown(Key.F) && world.Input.IsHeld(Key.F));
    }

    // Stamps 30 ms, 20 ms, 10 ms old, in the order asked for, as edges that came one after another.
    private sealed class Ages : IKeyEdgeAges
    {
        public int Presses { get; private set; }

        public int Releases { get; private set; }

        public double PressAge(Key key, long now)
        {
            Presses++;
            return Next();
        }

        public double ReleaseAge(Key key, long now)
        {
            Releases++;
            return Next();
        }

        private double Next() => 0.03 - ((Presses + Releases - 1) * 0.01);
    }
}
