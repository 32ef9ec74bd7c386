/*
 * Checks that handling input allocates nothing on the managed heap once the rig has warmed up. One
 * local function plays a frame in which keys, a pad, two touches and the mouse are all active. It
 * runs uncounted first, then again between two readings of the thread's allocation counter.
 */
using Cadvane.Engine.Input;
using static Cadvane.Rhythm.Tests.TrackInput.InputRig;

namespace Cadvane.Rhythm.Tests.TrackInput;

public sealed class SteadyStateTests
{
    [Fact]
    public void KeysPadsTouchesAndTheMouseAllocateNothingOnceEveryFingerIsKnown()
    {
        var rig = new InputRig();
        var pad = new FakePad();
        rig.World.Input.AddDevice(pad);
        pad.Plug();
        rig.Input.SetTrackPads(new[] { ControlId.None, ControlId.None, ControlId.OfPad(ControlId.AnyPad, PadControl.Left), ControlId.None });
        rig.Step(i =>
        {
            i.PressKey(Key.D);
            i.MovePointer(OnLane(3));
            i.PressPrimary();
        });

        // Written straight into the snapshot: a lambda per frame would allocate in the test itself.
        var i = rig.World.Input;
        // Called directly and never turned into a delegate, so its captured variables need no heap
        // object.
        void Frame(int n)
        {
            // Finger 0 goes down on lane 1, slides to lane 2 and ends there. With the two-frame
            // rhythm of keys, pad and mouse, the whole pattern repeats every six frames.
            var phase = (n % 3) switch { 0 => TouchPhase.Began, 1 => TouchPhase.Moved, _ => TouchPhase.Ended };
            i.AddTouch(0, OnLane(n % 3 == 0 ? 1 : 2, dy: n % 3 * 10), phase);
            i.AddTouch(1, OnLane(0, dy: 10), TouchPhase.Stationary);
            i.MovePointer(OnLane(3, dy: n % 2 * 20));
            if (n % 2 == 0)
            {
                i.PressKey(Key.ArrowUp);
                pad.Press(PadControl.Left, 0.004);
            }
            else
            {
                i.ReleaseKey(Key.ArrowUp);
                pad.Release(PadControl.Left, 0.004);
            }

            // Press, release and press of one key inside the frame, let go in the next.
            i.PressKey(Key.F, 0.01);
            i.ReleaseKey(Key.F, 0.006);
            i.PressKey(Key.F, 0.002);

            rig.Song.Runner.Step(InputRig.Frame);
            i.ReleaseKey(Key.F);
        }

        // Thirty frames are five full patterns, so buffers and per-finger records can reach their
        // working size before counting starts.
        for (var n = 0; n < 30; n++)
        {
            Frame(n);
        }

        var events = rig.Events.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 120; n++)
        {
            Frame(n);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: zero bytes would mean little if the input had stopped
        // raising events.
        Assert.True(rig.Events.Count - events > 120, "every frame raised events");
    }
}
