/*
 * Covers two ways of putting work off: a component that opts out of its frame step, and a
 * placement whose new position is worked out only when somebody needs it. FrameCounter counts the
 * steps it receives. Mover stores a target, registers itself with DeferTo, and writes the position
 * once Settle is called.
 */
using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Tests.Core;

public sealed class DeferredStepTests
{
    [Fact]
    public void A_component_that_turns_its_frame_step_off_is_skipped_until_it_turns_it_on()
    {
        var (world, runner) = TestWorld.Create();
        var counter = world.Create("Counter").Add<FrameCounter>();
        runner.Step(0.01);
        runner.Step(0.01);
        counter.Skip(true);
        runner.Step(0.01);
        runner.Step(0.01);
        counter.Skip(false);
        runner.Step(0.01);

        Assert.Equal(3, counter.Frames); // frames 1, 2 and 5
        // Skipping touches the frame step only, so the late step still ran in all five frames.
        Assert.Equal(5, counter.LateFrames);
    }

    [Fact]
    public void A_deferred_placement_is_settled_by_any_read_or_change_of_it_or_below_it_and_by_a_drawer()
    {
        var (world, _) = TestWorld.Create();
        var parent = world.Create("Mover");
        var child = world.Create("Child", parent.Placement);
        child.Placement.LocalPosition = new Vector3(0, 1, 0);
        var mover = new Mover(parent.Placement);

        // Each case: what is touched, after the mover has been told to go to x = 1, 2, 3 ...
        var touches = new Action[]
        {
            () => _ = parent.Placement.Position,
            () => _ = child.Placement.Position,
            () => _ = parent.Placement.LocalRotation,
            () => child.Placement.LocalPosition = new Vector3(0, 1, 0),
            () => world.Deferred.SettleAll(),
        };
        for (var i = 0; i < touches.Length; i++)
        {
            mover.GoLater(i + 1);
            // Deferring alone settles nothing. In the pass with i = 2, Settled stays 2 after
            // GoLater(3), becomes 3 through the touch, and the child stands at (3, 1, 0).
            Assert.Equal(i, mover.Settled);
            touches[i]();
            Assert.Equal(i + 1, mover.Settled);
            Assert.Equal(new Vector3(i + 1, 1, 0), child.Placement.Position);
        }

        // Passing null withdraws the deferral, which leaves no entry in the world's list.
        parent.Placement.DeferTo(null);
        Assert.Equal(0, world.Deferred.Count);
    }

    private sealed class FrameCounter : Component
    {
        public int Frames { get; private set; }

        public int LateFrames { get; private set; }

        public void Skip(bool skip) => SkipFrameStep(skip);

        protected override void OnFrame() => Frames++;

        protected override void OnLateFrame() => LateFrames++;
    }

    private sealed class Mover : IDeferredPlacement
    {
        private readonly Placement m_Placement;
        private float m_X;
        private bool m_Owed;

        public Mover(Placement placement)
        {
            m_Placement = placement;
        }

        public int Settled { get; private set; }

        /// <summary>
        /// Only records the target; m_Owed marks that one Settle is due for it.
        /// </summary>
        public void GoLater(float x)
        {
            m_X = x;
            m_Owed = true;
            m_Placement.DeferTo(this);
        }

        public void Settle()
        {
            if (!m_Owed)
            {
                return;
            }

            // Cleared before the write below, because changing a deferred placement may itself ask
            // for Settle again. That second call then returns at once and Settled grows by one per
            // GoLater.
            m_Owed = false;
            Settled++;
            m_Placement.Position = new Vector3(m_X, 0, 0);
        }
    }
}
