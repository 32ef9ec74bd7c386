/*
 * Checks the life of a tap note: where it stands, how a press on it is judged, and what its clip
 * end reports. Songs are played on a NoteKindRig, whose collected judgements are compared with the
 * timing worked out from the clip. The ideal moment is the middle of the clip, and the percentage
 * is the distance from it as a share of half the clip's length, so 0 is perfect and 100 is the
 * edge. Being judged and being deactivated are separate events: a hit takes the note off its lane
 * at once, while deactivation waits for the clip end.
 */
using System.Numerics;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Tests.NoteKinds;

public sealed class TapNoteTests
{
    /// <summary>
    /// With a clip from 1 to 1.5 the middle is 1.25 and the half-length 0.25, so a press at 1.375
    /// is 0.125 late, which gives 50. The difference keeps its sign, negative for early, but the
    /// percentage does not.
    /// </summary>
    [Theory]
    [InlineData(1.25, 0, 0)] // the middle of the clip
    [InlineData(1.0, -0.25, 100)] // its start: -D/2
    [InlineData(1.375, 0.125, 50)]
    public void APressIsJudgedFromTheMiddleOfTheClip(double at, double difference, float percentage)
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 0.5, kinds.Tap(), 0));
        var note = kinds.Note<TapNote>(0, 1);
        var press = NoteKindRig.Press(0);

        kinds.PlayTo(at);
        kinds.Input(press);

        var judged = Assert.Single(kinds.Judgements);
        Assert.Equal((note, press, false, difference, percentage), (judged.Note, judged.Input, judged.Miss, judged.Difference, judged.Percentage));
        Assert.True(note.IsTriggered);
        Assert.False(note.Owner.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnderAScrollOfNoneTheNoteStandsStillYetIsJudgedOnItsMomentAndAConstantPlayIgnoresIt(bool constant)
    {
        // The map gives a scroll of 0 from 0.5 to 1.0, and both positions compared below, at 0.75
        // and 0.875, are taken inside that stretch.
        var kinds = new NoteKindRig { Scroll = new Cadvane.Rhythm.Timeline.ScrollMap([(0.5, 0), (1.0, 1)]) };
        kinds.Rig.Director.Options = new Cadvane.Rhythm.Timeline.PlayOptions { ConstantScroll = constant };
        kinds.Play(120, (0, 1, 0.5, kinds.Tap(), 0));
        var note = kinds.Note<TapNote>(0, 1);

        kinds.PlayTo(0.75);
        var early = note.Placement.Position;
        kinds.PlayTo(0.875);
        // Equal positions are expected only when the scroll map is in force; with ConstantScroll
        // the note has moved on between the two moments.
        Assert.Equal(!constant, early == note.Placement.Position);
        // Rules out a note that seems to stand still only because it already is at the end point,
        // which lies at zero.
        Assert.NotEqual(Vector3.Zero, early);

        kinds.PlayTo(1.25);
        Assert.Equal(Vector3.Zero, note.Placement.Position);
        kinds.Input(NoteKindRig.Press(0));
        Assert.Equal(0, Assert.Single(kinds.Judgements).Difference);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnhitNoteDeactivatesAtItsClipEndAndReportsAMissOnlyWhenSetTo(bool isMe)
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 0.5, kinds.Tap(isMe), 0));
        var note = kinds.Note<TapNote>(0, 1);
        // Both handlers write to one list, so the test also fixes the order: the note deactivates
        // first and reports its miss after.
        var order = new List<string>();
        note.OnDeactivate += _ => order.Add("deactivate");
        note.OnNoteTriggerEvent += _ => order.Add("judged");

        kinds.PlayTo(1.25);
        Assert.Equal(Vector3.Zero, note.Placement.Position); // on the end point at its ideal moment
        kinds.PlayTo(1.4375);
        Assert.Empty(order);
        kinds.PlayTo(1.5);

        Assert.Equal(ActiveState.PostActive, note.ActiveState);
        Assert.Equal(isMe ? new[] { "deactivate", "judged" } : new[] { "deactivate" }, order);
        if (isMe)
        {
            var judged = Assert.Single(kinds.Judgements);
            // A miss has no input and a difference of 0, so only the Miss flag and the 100 tell it
            // from a perfect hit.
            Assert.Equal((null, true, 0.0, 100f), (judged.Input, judged.Miss, judged.Difference, judged.Percentage));
        }

        kinds.PlayTo(2);
        Assert.True(note.Owner.IsActive); // a missed note stays visible and travels on past the end point
        Assert.True(note.Placement.Position.Z > 0);
        Assert.Equal(isMe ? 1 : 0, kinds.Judgements.Count);
    }

    [Fact]
    public void AHitNoteLeavesItsLaneAtOnceButStaysActiveUntilItsClipEndWhichReportsNothingMore()
    {
        var kinds = new NoteKindRig();
        var tap = kinds.Tap(isMe: true);
        // The clips overlap, from 1 to 2 and from 1.25 to 2.25, so the second note is already
        // active when the first is hit at its middle, 1.5.
        kinds.Play(120, (0, 1, 1, tap, 0), (0, 1.25, 1, tap, 0));
        var first = kinds.Note<TapNote>(0, 1);
        var second = kinds.Note<TapNote>(0, 1.25);
        var deactivated = 0;
        first.OnDeactivate += _ => deactivated++;

        kinds.Press(0, 1.5);

        Assert.Same(second, kinds.Rig.Lanes[0].CurrentNote);
        Assert.Equal(ActiveState.Active, first.ActiveState);
        kinds.PlayTo(2);
        Assert.Equal((ActiveState.PostActive, 1), (first.ActiveState, deactivated));
        // The first note has isMe set, so its clip end at 2 would add a miss here if the earlier
        // hit did not count.
        Assert.Single(kinds.Judgements);

        kinds.Input(NoteKindRig.Press(0));
        Assert.Equal(new Note[] { first, second }, kinds.Judgements.Select(j => j.Note));
        Assert.Equal((0.25, 50f), (kinds.Judgements[1].Difference, kinds.Judgements[1].Percentage)); // 2 - (1.25 + 0.5)
    }

    [Fact]
    public void ReleasesAndSwipesDoNotJudgeATapNote()
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 0.5, kinds.Tap(), 0));

        // The release comes at the note's ideal moment, so it is the kind of input, not the
        // timing, that leaves the note unjudged.
        kinds.Release(0, 1.25);
        kinds.Input(NoteKindRig.SwipeInput(0, Vector2.UnitY));

        Assert.Empty(kinds.Judgements);
        Assert.Same(kinds.Note<TapNote>(0, 1), kinds.Rig.Lanes[0].CurrentNote);
    }

    [Fact]
    public void APressOnAClipOfNoLengthIsPerfectInsteadOfNotANumber()
    {
        var kinds = new NoteKindRig();
        // With a length of 0 the half-length is 0 too, and a plain division for the percentage
        // would be 0 / 0.
        kinds.Play(120, (0, 1, 0, kinds.Tap(), 0));

        kinds.Press(0, 1);

        var judged = Assert.Single(kinds.Judgements);
        Assert.Equal((0.0, 0f), (judged.Difference, judged.Percentage));
    }
}
