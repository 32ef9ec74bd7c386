/*
 * Checks how a swipe note answers input: a swipe is judged by its angle to the note's direction, a
 * press does nothing, and a note left alone ends in a miss. Each test plays a song of one or two
 * clips on a NoteKindRig, moves the clock to a chosen moment, and reads the judgements collected
 * there along with the state of the note or its lane. Notes are looked up after Play by lane and
 * clip start, so those numbers must match the clip's.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Tests.NoteKinds;

public sealed class SwipeNoteTests
{
    /// <summary>
    /// Ignored and Failed come from the same wrong swipe, and failOnWrong decides between them:
    /// Ignored leaves the note on its lane to be hit later, Failed uses it up.
    /// </summary>
    public enum Outcome
    {
        Hit,
        Ignored,
        Failed,
    }

    [Theory]
    [InlineData(1, 1, 45, 1, 0, false, Outcome.Hit)] // exactly at the tolerance
    [InlineData(1, 1, 45, 1, -0.01f, false, Outcome.Ignored)] // just beyond
    [InlineData(1, 1, 45, 1, -0.01f, true, Outcome.Failed)]
    [InlineData(0, 1, 90, 1, 0, true, Outcome.Hit)]
    [InlineData(0, 1, 90, 1, -0.01f, false, Outcome.Ignored)]
    [InlineData(1, 0, 30, 1.7320508f, 1, true, Outcome.Hit)]
    [InlineData(1, 0, 30, 1.7320508f, 1.01f, true, Outcome.Failed)]
    [InlineData(0, 1, 30, 0, 5, false, Outcome.Hit)] // the length of the swipe does not matter
    [InlineData(0, 0, 30, -1, 0, false, Outcome.Hit)] // no direction accepts every swipe
    [InlineData(0, 0, 0, 0, -3, true, Outcome.Hit)]
    public void ASwipeIsJudgedByItsAngleToTheNotesDirection(
        float dirX, float dirY, float tolerance, float swipeX, float swipeY, bool failOnWrong, Outcome outcome)
    {
        var kinds = new NoteKindRig();
        var direction = new Vector2(dirX, dirY);
        kinds.Play(120, (0, 1, 0.5, kinds.Swipe(direction, tolerance, failOnWrong), 0));
        var note = kinds.Note<SwipeNote>(0, 1);
        var swipe = NoteKindRig.SwipeInput(0, new Vector2(swipeX, swipeY));

        // The clip runs from 1 to 1.5, so at its middle the timing is perfect and only the angle
        // can change the outcome.
        kinds.PlayTo(1.25);
        kinds.Input(swipe);

        switch (outcome)
        {
            case Outcome.Hit:
                var hit = Assert.Single(kinds.Judgements);
                Assert.Equal((swipe, false, 0.0, 0f), (hit.Input, hit.Miss, hit.Difference, hit.Percentage));
                Assert.False(note.Owner.IsActive);
                break;
            case Outcome.Failed:
                var failed = Assert.Single(kinds.Judgements);
                Assert.Equal((swipe, false, 0.5, 100f), (failed.Input, failed.Miss, failed.Difference, failed.Percentage)); // D, the edge
                Assert.False(note.Owner.IsActive);
                Assert.Null(kinds.Rig.Lanes[0].CurrentNote);
                break;
            default:
                Assert.Empty(kinds.Judgements);
                Assert.Same(note, kinds.Rig.Lanes[0].CurrentNote);

                // A later swipe in the right direction still hits the same note.
                kinds.PlayTo(1.3125);
                kinds.Input(NoteKindRig.SwipeInput(0, direction));
                var late = Assert.Single(kinds.Judgements);
                // 1.3125 - 1.25 = 0.0625, a quarter of the half-length 0.25, hence 25.
                Assert.Equal((note, 0.0625, 25f), (late.Note, late.Difference, late.Percentage));
                break;
        }
    }

    [Fact]
    public void APressDoesNothingOnASwipeNoteNorOnTheNotesBehindIt()
    {
        var kinds = new NoteKindRig();
        // The clips run from 1 to 2 and from 1.25 to 2.25, so at 1.5 both notes are active: the
        // swipe note blocks the press instead of passing it on to the tap.
        kinds.Play(120, (0, 1, 1, kinds.Swipe(Vector2.UnitY), 0), (0, 1.25, 1, kinds.Tap(), 0));
        var swipe = kinds.Note<SwipeNote>(0, 1);

        kinds.Press(0, 1.5);
        kinds.Input(NoteKindRig.Release(0));

        Assert.Empty(kinds.Judgements);
        Assert.Same(swipe, kinds.Rig.Lanes[0].CurrentNote);
        Assert.False(swipe.IsTriggered);
    }

    [Fact]
    public void AnUnhitSwipeNoteIsMissedLikeATapNote()
    {
        var kinds = new NoteKindRig();
        var template = kinds.Swipe(Vector2.UnitY);
        AuthoredFields.Set(template.Get<SwipeNote>()!, "isMe", true);
        kinds.Play(120, (0, 1, 0.5, template, 0));

        kinds.PlayTo(1.5);

        Assert.True(Assert.Single(kinds.Judgements).Miss);
    }
}
