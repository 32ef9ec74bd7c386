/*
 * Follows the mouse button through the same press, move and release steps that fingers take.
 * Frames are fed through InputRig, and the results are read from the raised events and from the
 * finger steps noted by the rig's input.
 */
using Cadvane.Rhythm.Input;
using static Cadvane.Rhythm.Tests.TrackInput.InputRig;

namespace Cadvane.Rhythm.Tests.TrackInput;

public sealed class MouseInputTests
{
    [Fact]
    public void TheMouseIsFingerMinusOneAndAHeldButtonMovesEveryFrame()
    {
        var rig = new InputRig();
        rig.Step(i =>
        {
            i.MovePointer(OnLane(1));
            i.PressPrimary();
        });
        rig.Step(i => i.MovePointer(OnLane(1, dy: 10)));
        rig.Step(_ => { }); // held, not moved
        rig.Step(i => i.ReleasePrimary());

        // Swipes are measured from the press point, so the held frame repeats (0, 10) although the
        // pointer rests, and the release is followed by one more.
        Assert.Equal(
            new[] { Press(1), Swipe(1, 0, 10), Swipe(1, 0, 10), Release(1), Swipe(1, 0, 10) },
            rig.Events);
        const int mouse = RhythmStandardInput.c_MouseTouchFingerID;
        // Three moves but only two swipes before the release: the move without a swipe fits the
        // press frame, where the offset is still zero.
        Assert.Equal(
            new[] { ("pressed", mouse, 1), ("moved", mouse, 1), ("moved", mouse, 1), ("moved", mouse, 1), ("released", mouse, 1) },
            rig.Input.Steps);
    }

    [Fact]
    public void AClickOutsideEveryLaneGetsNoPhantomSwipeMeasuredFromWhereTheLastClickWentDownWhenDraggedOntoALane()
    {
        var rig = new InputRig();
        rig.Step(i =>
        {
            i.MovePointer(OnLane(3));
            i.PressPrimary();
        });
        rig.Step(i => i.ReleasePrimary());
        rig.Events.Clear();

        rig.Step(i =>
        {
            i.MovePointer(Outside);
            i.PressPrimary();
        });
        // Lane 3 lies 300 to the right of lane 0, so a press point left over from the first click
        // would show here as a swipe of (-300, 0).
        rig.Step(i => i.MovePointer(OnLane(0)));
        rig.Step(i => i.MovePointer(OnLane(0, dy: 20)));

        Assert.Empty(rig.Events);
    }
}
