/*
 * Checks what the input snapshot shows during a frame and what remains of it afterwards. Tests
 * write presses, touches and pointer moves into the world's input, then step the runner; edges and
 * touches are cleared by the end of the step, while held state and pointer position carry over.
 * Because of that clearing, two small components read the input inside their frame step and keep
 * what they saw for the assertions. Writes made between steps are visible at once, so some tests
 * query the input directly.
 */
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

            // Each group of three flags reads went down, held, went up: 110 is a fresh press, 010
            // a hold, 001 a release and 101 a tap that began and ended before the frame.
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

        // Nothing is written before this frame, so the key and button stay held, while the touch,
        // which has to be reported anew for a frame, is gone.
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
        // Released after the step, so the edge is still pending and can be seen without another
        // frame. D's press belonged to the finished frame and no longer counts as an edge.
        input.ReleaseKey(Key.ArrowUp);

        Assert.True(input.WentUp(Key.ArrowUp));
        Assert.False(input.WentUp(Key.D));
        Assert.True(input.IsHeld(Key.D));
        Assert.False(input.WentDown(Key.D));
        Assert.False(input.IsHeld(Key.None));
        Assert.Equal(new Vector2(640, 100), input.PointerPosition);

        // Releasing everything leaves an edge just as a single release does: D reads as gone up,
        // not merely as no longer held.
        input.ReleaseAll();
        Assert.False(input.IsHeld(Key.D));
        Assert.True(input.WentUp(Key.D));
    }

    [Fact]
    public void EveryEdgeOfAFrameIsKeptOldestFirstWithItsAgeBesideEachControlsState()
    {
        var (world, runner) = TestWorld.Create();
        var input = world.Input;
        input.PressKey(Key.J, 0.03);
        input.ReleaseKey(Key.J, 0.02);
        input.PressKey(Key.J, 0.01);
        input.PressKey(Key.J, 0.005); // key repeat: no edge
        // An age counts back in time, so a larger one is older: 0.025 sorts between 0.03 and 0.02
        // although it is written last.
        input.Press(ControlId.OfPad(1, PadControl.South), 0.025); // written later, happened earlier

        Assert.Equal(
            new[]
            {
                new InputEdge(Key.J, true, 0.03),
                new InputEdge(ControlId.OfPad(1, PadControl.South), true, 0.025),
                new InputEdge(Key.J, false, 0.02),
                new InputEdge(Key.J, true, 0.01),
            },
            input.Edges.ToArray());
        Assert.True(input.WentDown(Key.J) && input.WentUp(Key.J) && input.IsHeld(Key.J));
        // J has three edges, with ages 0.03, 0.02 and 0.01; the age returned is that of the
        // latest.
        Assert.Equal(0.01, input.EdgeAge(Key.J));
        Assert.True(input.IsHeld(ControlId.OfPad(ControlId.AnyPad, PadControl.South)));
        Assert.False(input.IsHeld(ControlId.OfPad(0, PadControl.South)));

        runner.Step(0.016);
        Assert.Equal(0, input.Edges.Length);
        Assert.True(input.IsHeld(Key.J) && !input.WentDown(Key.J));
    }

    [Fact]
    public void APadIsADevicePolledEachFrameAndPullingItOutReleasesWhatItHeld()
    {
        var (world, runner) = TestWorld.Create();
        var input = world.Input;
        var pad = new FakePad(index: 1, name: "Dance Mat");
        input.AddDevice(pad);
        pad.Plug();
        pad.Press(PadControl.Up);
        runner.Step(0.016);

        Assert.True(input.IsPadConnected(1));
        Assert.Equal("Dance Mat", input.PadName(1));
        Assert.Equal((1, 1, true), (input.PadChanges, input.LastPadChange.Pad, input.LastPadChange.Connected));
        Assert.True(input.IsHeld(pad[PadControl.Up]));

        // The reader joins after the frame of the plugging in, so it records only the frame of the
        // pull, where the held control yields a release edge of age 0.
        var reader = world.Create("reader").Add<EdgeReader>();
        pad.Pull();
        runner.Step(0.016);

        Assert.Equal(new[] { new InputEdge(pad[PadControl.Up], false, 0) }, reader.Seen);
        Assert.False(input.IsPadConnected(1));
        Assert.Equal((2, false, "Dance Mat"), (input.PadChanges, input.LastPadChange.Connected, input.LastPadChange.Name));
        Assert.False(input.IsHeld(pad[PadControl.Up]));
    }

    /// <summary>
    /// A null expectation means that parsing must fail, and the control then prints as None. Names
    /// match regardless of case and are written back in their standard form. Numbers in place of
    /// names, as in 12 or Pad1.3, are refused, though Enum.TryParse on its own would accept numeric
    /// text.
    /// </summary>
    [Theory]
    [InlineData("J", "J")]
    [InlineData("space", "Space")]
    [InlineData("Pad1.South", "Pad1.South")]
    [InlineData("pad.left", "Pad.Left")]
    [InlineData("Pad4.LeftStickDown", "Pad4.LeftStickDown")]
    [InlineData("Pad0.South", null)]
    [InlineData("Pad1.Nothing", null)]
    [InlineData("Pad1.3", null)]
    [InlineData("12", null)]
    [InlineData("", null)]
    public void ControlsReadAndWriteTheirNames(string text, string? written)
    {
        var read = ControlId.TryParse(text, out var control);

        Assert.Equal(written is not null, read);
        Assert.Equal(written ?? "None", control.ToString());
    }

    private sealed class EdgeReader : Component
    {
        public readonly List<InputEdge> Seen = new();

        /// <summary>
        /// Copied within the frame, since the edges are emptied once it ends.
        /// </summary>
        protected override void OnFrame() => Seen.AddRange(World.Input.Edges.ToArray());
    }
}
