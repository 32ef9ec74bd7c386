/*
 * Pins down how touches become presses, swipes and releases on the lanes. Each test feeds touch
 * phases through InputRig, where a finger keeps its ID from frame to frame, and compares the
 * ordered list of events. The point where a finger went down matters throughout, because swipes
 * are measured from there and not from the previous frame. Several tests reuse a finger ID to show
 * that nothing from an earlier touch leaks into the next.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Physics;
using static Cadvane.Rhythm.Tests.TrackInput.InputRig;

namespace Cadvane.Rhythm.Tests.TrackInput;

public sealed class TouchInputTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFingerSlidingOntoTheNextLaneSwipesOnBothFromWhereItWentDownAndReleasesBoth(bool twoD)
    {
        // The events must be the same whichever kind of collider finds the lanes.
        var rig = new InputRig(author: c => AuthoredFields.Set(c, "m_2DTouchCollider", twoD));

        rig.Touch(3, OnLane(0), TouchPhase.Began);
        rig.Touch(3, OnLane(0, dy: 10), TouchPhase.Moved);
        rig.Touch(3, OnLane(0, dy: 10), TouchPhase.Stationary);
        rig.Touch(3, OnLane(1, dy: 10), TouchPhase.Moved);
        rig.Touch(3, OnLane(1, dy: 10), TouchPhase.Ended);

        // Lanes are 100 apart, so reaching lane 1 at height 10 is a swipe of (100, 10) from the
        // start on lane 0. Both lanes get it, and at the end each lane is released and then
        // swiped. The stationary frame adds nothing.
        Assert.Equal(
            new[]
            {
                Press(0),
                Swipe(0, 0, 10),
                Swipe(0, 100, 10), Swipe(1, 100, 10),
                Release(0), Swipe(0, 100, 10), Release(1), Swipe(1, 100, 10),
            },
            rig.Events);
        // Sliding onto a lane is not a press, although that lane is released later.
        Assert.DoesNotContain(Press(1), rig.Events);
    }

    /// <summary>
    /// The threshold is 20 and must be exceeded: 4² + 2² = 20 is no swipe, 4.47² is about 19.98 and
    /// is none either, while 4.5² = 20.25 is one. Negative offsets count the same because of the
    /// squaring.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f, false)] // exactly 20
    [InlineData(-2f, -4f, false)]
    [InlineData(4.47f, 0f, false)]
    [InlineData(4.5f, 0f, true)]
    [InlineData(0f, -4.5f, true)]
    public void AMovementIsASwipeOnlyWhenItsSquaredLengthIsAboveTheThreshold(float dx, float dy, bool swipe)
    {
        var rig = new InputRig();
        rig.Touch(0, OnLane(2), TouchPhase.Began);
        rig.Events.Clear();

        rig.Touch(0, OnLane(2, dx, dy), TouchPhase.Moved);

        if (swipe)
        {
            var only = Assert.Single(rig.Events);
            Assert.Equal(2, only.Input);
            // The expected value is computed from the same two positions, so float rounding
            // affects both sides alike.
            Assert.Equal(OnLane(2, dx, dy) - OnLane(2), only.Direction);
        }
        else
        {
            Assert.Empty(rig.Events);
        }
    }

    [Fact]
    public void WithSwipesOnlyAfterReleaseATouchSwipesOnceRightAfterItsRelease()
    {
        var rig = new InputRig(author: c => AuthoredFields.Set(c, "m_DetectSwipeOnlyAfterRelease", true));

        rig.Touch(1, OnLane(0), TouchPhase.Began);
        rig.Touch(1, OnLane(0, dy: 10), TouchPhase.Moved);
        rig.Touch(1, OnLane(0, dy: 20), TouchPhase.Moved);
        rig.Touch(1, OnLane(0, dy: 30), TouchPhase.Ended);

        // Neither move shows up. The single swipe spans the whole way from the press to the end,
        // (0, 30), and comes after the release.
        Assert.Equal(new[] { Press(0), Release(0), Swipe(0, 0, 30) }, rig.Events);
        var record = rig.Input.TrackInputEventData[0];
        // A lane's events all carry one record that is overwritten each time. A handler that keeps
        // the record will see later values, so here it holds the data of the final swipe.
        Assert.All(rig.Records, r => Assert.Same(record, r));
        Assert.True(record.Swipe);
        Assert.Equal(new System.Numerics.Vector2(0, 30), record.Direction);
    }

    [Fact]
    public void AFingerThatWentDownOutsideEveryLaneGetsNoPhantomSwipeMeasuredFromWhereAnEarlierTouchOfItsIdWentDown()
    {
        var rig = new InputRig();
        rig.Touch(0, OnLane(3), TouchPhase.Began); // an earlier touch of the same finger ID
        rig.Touch(0, OnLane(3), TouchPhase.Ended);
        rig.Events.Clear();

        rig.Touch(0, Outside, TouchPhase.Began);
        rig.Touch(0, OnLane(0), TouchPhase.Moved);
        rig.Touch(0, OnLane(0, dy: 20), TouchPhase.Moved);

        // No press, and no swipe of (-300, 0) or (-300, 20) from lane 3, where this finger never was.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void ACancelledTouchDoesNotSwallowThePressOfTheNextTouchReusingItsFingerIdOnTheSameLane()
    {
        var rig = new InputRig();
        rig.Touch(5, OnLane(1), TouchPhase.Began);
        // The cancelled touch must still be forgotten. If its press were remembered, the next one
        // on this lane would be taken for a repeat and dropped.
        rig.Touch(5, OnLane(1), TouchPhase.Cancelled); // releases nothing
        rig.Touch(5, OnLane(1, dx: 10), TouchPhase.Began);
        rig.Touch(5, OnLane(1, dx: 10), TouchPhase.Ended);

        Assert.Equal(new[] { Press(1), Press(1), Release(1) }, rig.Events);
    }

    [Fact]
    public void TouchesOfOneFrameAreHandledInTheirListedOrder()
    {
        var rig = new InputRig();
        rig.Step(i =>
        {
            i.AddTouch(7, OnLane(3), TouchPhase.Began);
            i.AddTouch(2, OnLane(1), TouchPhase.Began);
            i.AddTouch(4, Outside, TouchPhase.Began);
        });
        rig.Step(i =>
        {
            i.AddTouch(2, OnLane(1), TouchPhase.Ended);
            i.AddTouch(7, OnLane(3), TouchPhase.Ended);
        });

        // Finger 7 comes before finger 2 on the way down and after it on the way up, so the order
        // follows the list and not the ID. Finger 4 hits no lane and adds nothing.
        Assert.Equal(new[] { Press(3), Press(1), Release(1), Release(3) }, rig.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithTheDefaultMaskTouchesAndClicksFindNoLane(bool twoD)
    {
        var rig = new InputRig(author: c =>
        {
            // A default mask matches no lane collider, so neither the 3D nor the 2D lookup finds a
            // lane to press.
            AuthoredFields.Set(c, "m_TouchInputMask", default(LayerMask));
            AuthoredFields.Set(c, "m_2DTouchCollider", twoD);
        });

        rig.Touch(0, OnLane(1), TouchPhase.Began);
        rig.Touch(0, OnLane(1), TouchPhase.Ended);
        rig.Step(i =>
        {
            i.MovePointer(OnLane(2));
            i.PressPrimary();
        });
        rig.Step(i => i.ReleasePrimary());

        Assert.Empty(rig.Events);
    }
}
