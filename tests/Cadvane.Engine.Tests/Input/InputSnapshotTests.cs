using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;

namespace Cadvane.Engine.Tests.Input;

public sealed class InputSnapshotTests
{
    /// <summary>Reads the snapshot from inside a frame, as components do.</summary>
    private sealed class InputReader : Component
    {
        public readonly List<string> Frames = new();

        protected override void OnFrame()
        {
            var input = World.Input;
            var touches = new List<string>();
            for (var i = 0; i < input.Touches.Count; i++)
            {
                var t = input.Touches[i];
                touches.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}");
            }

            Frames.Add(
                $"key {Flag(input.WentDown(Key.J))}{Flag(input.IsHeld(Key.J))}{Flag(input.WentUp(Key.J))} " +
                $"mouse {Flag(input.PrimaryWentDown)}{Flag(input.PrimaryHeld)}{Flag(input.PrimaryWentUp)} " +
                $"touches [{string.Join(' ', touches)}]");
        }

        private static char Flag(bool value) => value ? '1' : '0';
    }

    [Fact]
    public void EdgesShowInTheirFrameHoldingLastsUntilReleaseAndEverythingEdgeLikeIsClearedAfterTheFrame()
    {
        var (world, runner) = TestWorld.Create();
        var reader = world.Create("reader").Add<InputReader>();
        var input = world.Input;

        input.PressKey(Key.J);
        input.PressPrimary();
        input.AddTouch(3, new Vector2(10, 20), TouchPhase.Began);
        runner.Step(0.016);

        input.PressKey(Key.J); // key repeat: no new edge
        input.AddTouch(3, new Vector2(12, 25), TouchPhase.Moved);
        runner.Step(0.016);

        runner.Step(0.016);

        input.ReleaseKey(Key.J);
        input.ReleasePrimary();
        input.AddTouch(3, new Vector2(12, 25), TouchPhase.Ended);
        runner.Step(0.016);

        runner.Step(0.016);

        Assert.Equal(
            new[]
            {
                "key 110 mouse 110 touches [3:Began@10,20]",
                "key 010 mouse 010 touches [3:Moved@12,25]",
                "key 010 mouse 010 touches []",
                "key 001 mouse 001 touches [3:Ended@12,25]",
                "key 000 mouse 000 touches []",
            },
            reader.Frames);
    }

    [Fact]
    public void PressAndReleaseBeforeOneFrameBothShowAndLeaveTheKeyUp()
    {
        var (world, runner) = TestWorld.Create();
        var reader = world.Create("reader").Add<InputReader>();
        world.Input.PressKey(Key.J);
        world.Input.ReleaseKey(Key.J);
        world.Input.PressPrimary();
        world.Input.ReleasePrimary();
        runner.Step(0.016);
        runner.Step(0.016);

        Assert.Equal(new[] { "key 101 mouse 101 touches []", "key 000 mouse 000 touches []" }, reader.Frames);
    }

    [Fact]
    public void KeysAreIndependentAndThePointerKeepsItsPositionAcrossFrames()
    {
        var (world, runner) = TestWorld.Create();
        var input = world.Input;
        input.PressKey(Key.ArrowUp);
        input.PressKey(Key.D);
        input.MovePointer(new Vector2(640, 100));
        runner.Step(0.016);
        input.ReleaseKey(Key.ArrowUp);

        Assert.True(input.WentUp(Key.ArrowUp));
        Assert.False(input.WentUp(Key.D));
        Assert.True(input.IsHeld(Key.D));
        Assert.False(input.WentDown(Key.D));
        Assert.False(input.IsHeld(Key.None));
        Assert.Equal(new Vector2(640, 100), input.PointerPosition);

        input.ReleaseAll();
        Assert.False(input.IsHeld(Key.D));
        Assert.True(input.WentUp(Key.D));
    }
}
