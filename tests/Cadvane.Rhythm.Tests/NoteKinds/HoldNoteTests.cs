/*
 * Covers the hold note, which takes a press and a release and yields one judgement for the pair.
 * The tests play clips through NoteKindRig, send inputs at chosen song times and read the
 * judgements relayed by the processor. They follow the note through its ways of ending: released,
 * never pressed, or held past the clip end, where isHoldMe decides whether a miss is reported. The
 * rest check the moving heads, the line between them and templates that lack these parts. Most run
 * on frames of 1/16 s; the timing test uses steps of 1 ms.
 */
using System.Numerics;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Tests.Support;

namespace Cadvane.Rhythm.Tests.NoteKinds;

/// <summary>Hold notes at 120 BPM on a clip from 1 s to 3 s: the press is due at 1.25, the release at 2.75 (h = 0.25).</summary>
public sealed class HoldNoteTests
{
    /// <summary>
    /// The two results differ: the difference is the offset of the release alone, while the
    /// percentage comes from the signed mean of both offsets. In the last row -0.1 and 0.1 average
    /// to 0 %, though the difference is still 0.1.
    /// </summary>
    [Theory]
    [InlineData(1.35, 2.75, 0, 20)] // 0.1 late, then on time: a mean of 0.05 is 20 % of h
    [InlineData(1.30, 2.70, -0.05, 0)] // 0.05 late, then 0.05 early
    [InlineData(1.25, 2.75, 0, 0)]
    [InlineData(1.15, 2.85, 0.1, 0)] // an early press and an equally late release cancel out
    public void TheReleaseJudgesThePressAndTheReleaseTogether(double pressAt, double releaseAt, double difference, float percentage)
    {
        // Times such as 1.35 and 2.70 don't fall on frames of 1/16 s, so the input would be sent
        // late and the expected offsets would not hold.
        var kinds = new NoteKindRig(fine: true);
        kinds.Play(120, (0, 1, 2, kinds.Hold(), 0));
        var note = kinds.Note<HoldNote>(0, 1);

        kinds.Press(0, pressAt);
        Assert.True(note.Holding);
        Assert.Empty(kinds.Judgements);
        kinds.Release(0, releaseAt);

        var judged = Assert.Single(kinds.Judgements);
        // Input ID 1 is the release, so the judgement carries the input that completed the hold
        // and not the press.
        Assert.Equal((note, false, 1), (judged.Note, judged.Miss, judged.Input!.InputID));
        Assert.Equal(difference, judged.Difference, 6);
        Assert.Equal(percentage, judged.Percentage, 0.001f);
        Assert.False(note.Owner.IsActive);
        Assert.Null(kinds.Rig.Lanes[0].CurrentNote);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANoteNotPressedByOneCrochetAfterItsStartIsDeactivatedAndHidden(bool isHoldMe)
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Hold(isHoldMe), 0));
        var note = kinds.Note<HoldNote>(0, 1);

        // The deadline is 1.0 + 0.5 = 1.5 s and still belongs to the note; the single step below
        // reaches 1.5625 s and closes it.
        kinds.PlayTo(1.5);
        Assert.Equal(ActiveState.Active, note.ActiveState);
        Assert.True(note.Owner.IsActive);
        kinds.Step();

        Assert.Equal(ActiveState.PostActive, note.ActiveState);
        Assert.False(note.Owner.IsActive);
        Assert.Equal(isHoldMe ? new[] { true } : Array.Empty<bool>(), kinds.Judgements.Select(j => j.Miss));
        // Goes past the clip end at 3 s, where an unpressed note must not be reported again.
        kinds.PlayTo(3.5);
        Assert.Equal(isHoldMe ? 1 : 0, kinds.Judgements.Count);
    }

    /// <summary>
    /// A hold shorter than a crochet (0.4 s at 120 BPM) ends before its press deadline; left alone,
    /// or pressed and never let go, it leaves the lane at its clip end and can no longer be judged.
    /// The player sees it vanish there instead of a note standing frozen over the lane.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AShortHoldThatCanNoLongerBeJudgedIsHiddenAtItsEnd(bool isHoldMe, bool pressed)
    {
        var kinds = new NoteKindRig();
        // The hold ends at 1.4 s, before the usual press deadline of 1.5 s. The clip on the other
        // lane starts at 4 s, after the last check.
        kinds.Play(120, (0, 1, 0.4, kinds.Hold(isHoldMe), 0), (1, 4, 0.4, kinds.Rig.Template, 0));
        var note = kinds.Note<HoldNote>(0, 1);
        if (pressed)
        {
            kinds.Press(0, 1.25);
        }

        // The last frame before the end at 1.4 s; the next, at 1.4375 s, is already past it.
        kinds.PlayTo(1.375);
        Assert.True(note.Owner.IsActive);
        kinds.PlayTo(1.5);

        Assert.Equal(ActiveState.PostActive, note.ActiveState);
        Assert.False(note.Owner.IsActive);
        Assert.Equal(isHoldMe ? new[] { true } : Array.Empty<bool>(), kinds.Judgements.Select(j => j.Miss));
        kinds.PlayTo(3);
        Assert.False(note.Owner.IsActive);
        Assert.Equal(isHoldMe ? 1 : 0, kinds.Judgements.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HoldingPastTheClipEndIsAMissWhenSetToAndTheLateReleaseReachesTheNextNote(bool isHoldMe)
    {
        var kinds = new NoteKindRig();
        // The second clip starts at 2.5 s and overlaps the hold, so it is waiting in the lane when
        // the hold gives way at 3 s.
        kinds.Play(120, (0, 1, 2, kinds.Hold(isHoldMe), 0), (0, 2.5, 2, kinds.Rig.Template, 0));
        var note = kinds.Note<HoldNote>(0, 1);
        var next = kinds.Note<ProbeNote>(0, 2.5);

        kinds.Press(0, 1.25);
        // One frame before the clip end the overdue release, due at 2.75 s, has not yet cost
        // anything.
        kinds.PlayTo(2.9375);
        Assert.Empty(kinds.Judgements);
        kinds.PlayTo(3);

        Assert.Equal(ActiveState.PostActive, note.ActiveState);
        Assert.Equal(isHoldMe ? new[] { true } : Array.Empty<bool>(), kinds.Judgements.Select(j => j.Miss));
        Assert.False(note.Owner.IsActive);
        Assert.Same(next, kinds.Rig.Lanes[0].CurrentNote);
        kinds.Release(0, 3.125);
        // The probe note counts one input: the press at 1.25 s went to the hold, and only the
        // release after 3 s came through.
        Assert.Equal(1, next.Inputs);
    }

    [Fact]
    public void AReleaseWithoutAPressIsIgnoredAndTheNoteStaysHittable()
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Hold(), 0));
        var note = kinds.Note<HoldNote>(0, 1);

        kinds.Release(0, 1.125);
        // A swipe is neither press nor release, so it must leave the note as it was too.
        kinds.Input(NoteKindRig.SwipeInput(0, Vector2.UnitX));
        Assert.Empty(kinds.Judgements);
        Assert.Same(note, kinds.Rig.Lanes[0].CurrentNote);

        kinds.Press(0, 1.25);
        kinds.Release(0, 2.75);
        var judged = Assert.Single(kinds.Judgements);
        // Both values are 0 only if the stray release at 1.125 s left no trace in the timing of
        // the real pair.
        Assert.Equal((0.0, 0f), (judged.Difference, judged.Percentage));
    }

    [Fact]
    public void TheHeadsTravelTheLaneThePressPinsTheStartHeadAndTheLineFollowsThem()
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Hold(), 0));
        var note = kinds.Note<HoldNote>(0, 1);
        var start = note.Owner.Placement.Children.Single(c => c.Owner.Name == "Start");
        var end = note.Owner.Placement.Children.Single(c => c.Owner.Name == "End");
        var line = note.Owner.GetInChildren<LineStrip>()!;
        var speed = kinds.Rig.Director.NoteSpeed;

        kinds.PlayTo(1);
        // Song time minus the due time of each head: 1 - 1.25 = -0.25 for the start and 1 - 2.75 =
        // -1.75 for the end.
        AssertHeads(-0.25f * speed, -1.75f * speed); // each head due on the end point at its own moment

        // The press comes 0.125 s late, when the start head has already passed the end point; it
        // is put back to zero and stays there while the end head travels on.
        kinds.Press(0, 1.375);
        Assert.Equal(Vector3.Zero, start.Position);
        kinds.PlayTo(2);
        AssertHeads(0, -0.75f * speed);
        Assert.Equal(note.Owner.Placement, start.Parent);

        void AssertHeads(float startZ, float endZ)
        {
            Assert.Equal(new Vector3(0, 0, startZ), start.Position);
            Assert.Equal(new Vector3(0, 0, endZ), end.Position);
            Assert.Equal(2, line.PointCount);
            // The line's points are in the note's local space, so they are compared with local
            // positions and not with the world positions above.
            Assert.Equal((start.LocalPosition, end.LocalPosition), (line.GetPoint(0), line.GetPoint(1)));
        }
    }

    [Fact]
    public void TheLineTakesTheActiveColourWhileActiveAndResetPutsTheRecordedColourBack()
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Hold(), 0));
        var note = kinds.Note<HoldNote>(0, 1);
        var line = note.Owner.GetInChildren<LineStrip>()!;

        // White is the colour the rig gives the line in the template, so it is the value Reset has
        // to bring back.
        Assert.Equal(Colour.White, line.StartColour);
        kinds.PlayTo(1);
        Assert.Equal(new Colour(0, 1, 0, 1), line.StartColour);
        note.Reset();
        Assert.Equal(Colour.White, line.StartColour);
    }

    [Fact]
    public void ANoteWithoutHeadsOrLineIsStillJudgedWithOneWarningForItsTemplate()
    {
        var kinds = new NoteKindRig();
        var bare = kinds.Hold(isHoldMe: true, withParts: false, name: "Bare Hold");
        kinds.Play(120, (0, 1, 2, bare, 0), (1, 1, 2, bare, 0));

        // Only lane 0 is pressed. The note on lane 1 passes its deadline at 1.5 s and is missed
        // while time runs to 2 s, which is why the miss comes first in the expected order.
        kinds.Press(0, 1.25);
        kinds.PlayTo(2);
        kinds.Release(0, 2.75);

        Assert.Equal(new[] { (true, 0.0), (false, 0.0) }, kinds.Judgements.Select(j => (j.Miss, j.Difference)));
        // Both notes come from one template and lack the same three parts, so the warning must
        // name them together and appear once.
        var warning = Assert.Single(kinds.World.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("'Bare Hold' has no start head, end head, line", warning.Message, StringComparison.Ordinal);
    }
}
