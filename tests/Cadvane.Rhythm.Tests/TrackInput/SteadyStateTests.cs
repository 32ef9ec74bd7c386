using Cadvane.Engine.Input;
using static Cadvane.Rhythm.Tests.TrackInput.InputRig;

namespace Cadvane.Rhythm.Tests.TrackInput;

public sealed class SteadyStateTests
{
    [Fact]
    public void KeysTouchesAndTheMouseAllocateNothingOnceEveryFingerIsKnown()
    {
        var rig = new InputRig();
        rig.Step(i =>
        {
            i.PressKey(Key.D);
            i.MovePointer(OnLane(3));
            i.PressPrimary();
        });

        // Written straight into the snapshot: a lambda per frame would allocate in the test itself.
        var i = rig.World.Input;
        void Frame(int n)
        {
            var phase = (n % 3) switch { 0 => TouchPhase.Began, 1 => TouchPhase.Moved, _ => TouchPhase.Ended };
            i.AddTouch(0, OnLane(n % 3 == 0 ? 1 : 2, dy: n % 3 * 10), phase);
            i.AddTouch(1, OnLane(0, dy: 10), TouchPhase.Stationary);
            i.MovePointer(OnLane(3, dy: n % 2 * 20));
            if (n % 2 == 0)
            {
                i.PressKey(Key.ArrowUp);
            }
            else
            {
                i.ReleaseKey(Key.ArrowUp);
            }

            rig.Song.Runner.Step(InputRig.Frame);
        }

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
        Assert.True(rig.Events.Count - events > 120, "every frame raised events");
    }
}
