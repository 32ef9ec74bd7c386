/*
 * Checks two qualities shared by the note kinds: judgements stay within 1 ms of the ideal moment
 * at 1000 frames a second, and handling an input allocates no memory on the thread. Both tests
 * play several kinds side by side through NoteKindRig, one lane for each kind.
 */
using System.Numerics;
using Cadvane.Rhythm.Input;

namespace Cadvane.Rhythm.Tests.NoteKinds;

public sealed class JudgementTests
{
    [Theory]
    [InlineData(1.0, 0.5)]
    [InlineData(1.0003, 0.4991)] // an ideal moment between two frames
    public void AtAThousandFramesASecondAPressAtTheIdealMomentIsJudgedWithinOneMillisecond(double start, double duration)
    {
        var kinds = new NoteKindRig(fine: true);
        var hold = kinds.Hold();
        kinds.Play(120, (0, start, duration, kinds.Tap(), 0), (1, start, duration + 1, hold, 0));

        kinds.Press(0, start + (duration / 2));
        kinds.Press(1, start + 0.25);
        kinds.Release(1, start + duration + 1 - 0.25);

        Assert.Equal(2, kinds.Judgements.Count);
        // PlayTo stops on the first frame at or after the target, within 1e-9, so an input can be
        // late by up to a frame but hardly early.
        Assert.All(kinds.Judgements, j => Assert.InRange(j.Difference, -1e-9, 0.001));
        Assert.All(kinds.Judgements, j => Assert.InRange(j.Percentage, 0f, 0.4f)); // under 1 ms of half the clip or of h
    }

    [Fact]
    public void JudgingAllocatesNothing()
    {
        var kinds = new NoteKindRig();
        var up = Vector2.UnitY;
        var (tap, swipe, hold, counter) = (kinds.Tap(), kinds.Swipe(up, failOnWrong: true), kinds.Hold(), kinds.Counter());
        kinds.Play(
            120,
            (0, 1, 0.5, tap, 0), (1, 1, 0.5, swipe, 0), (2, 1, 2, hold, 0), (3, 1, 2, counter, 3),
            (0, 4, 0.5, tap, 0), (1, 4, 0.5, swipe, 0), (2, 4, 2, hold, 0), (3, 4, 2, counter, 3),
            (1, 5.5, 0.5, swipe, 0));
        var press = new[] { NoteKindRig.Press(0), NoteKindRig.Press(1), NoteKindRig.Press(2), NoteKindRig.Press(3) };
        var release = NoteKindRig.Release(2);
        var right = NoteKindRig.SwipeInput(1, up);
        var wrong = NoteKindRig.SwipeInput(1, -up);
        var measuring = false;
        long allocated = 0;

        // The first round warms every path up; only the inputs of the second are measured.
        JudgeRound(1);
        Assert.Equal(4, kinds.Judgements.Count);
        measuring = true;
        // Ends at 5.75 s, the middle of the extra swipe clip, so the wrong swipe can follow
        // without playing on.
        JudgeRound(4);
        Send(wrong); // fails the swipe note at 5.5

        Assert.Equal(9, kinds.Judgements.Count);
        Assert.Equal(0, allocated);

        void JudgeRound(double s)
        {
            kinds.PlayTo(s + 0.25);
            Send(press[0]);
            Send(press[1]); // ignored by the swipe note
            Send(right);
            Send(press[2]);
            Send(press[3]);
            Send(press[3]);
            Send(press[3]);
            kinds.PlayTo(s + 1.75);
            Send(release);
        }

        void Send(InputEventData input)
        {
            // Reading the counter just around the input keeps allocations of the frames played in
            // between out of the sum.
            var before = GC.GetAllocatedBytesForCurrentThread();
            kinds.Input(input);
            if (measuring)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
    }
}
