/*
 * Covers the counter note, which is judged by how many presses it gets and not by when they come.
 * Each test plays clips through NoteKindRig, whose count argument becomes the number of presses
 * wanted, then sends presses and reads the judgements the processor relays. A judgement comes
 * either from the press that uses up the count or from the end of the clip. Times are multiples of
 * the rig's 1/16 s frame, so positions and times can be compared exactly.
 */
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Tests.NoteKinds;

/// <summary>Counter notes at 120 BPM on a clip from 1 s to 3 s (a = 0.25, one crochet 0.5).</summary>
public sealed class CounterNoteTests
{
    /// <summary>
    /// A count of 0 isn't finished on arrival: it shows "0", and the first press takes it to -1 and
    /// is judged perfect, so the note completes at zero or below.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "3", "2", "1", "0" })]
    [InlineData(0, new[] { "0", "-1" })]
    public void EachPressCountsDownAndThePressThatReachesZeroIsPerfect(int count, string[] texts)
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Counter(), count));
        var note = kinds.Note<CounterNote>(0, 1);
        var text = note.Owner.GetInChildren<TextLabel>()!;
        kinds.PlayTo(1.5);

        Assert.Equal(texts[0], text.Text);
        for (var i = 1; i < texts.Length; i++)
        {
            Assert.Empty(kinds.Judgements);
            Assert.True(note.Owner.IsActive);
            kinds.Input(NoteKindRig.Press(0));
            Assert.Equal(texts[i], text.Text);
        }

        var judged = Assert.Single(kinds.Judgements);
        Assert.Equal((false, 0.0, 0f, 0), (judged.Miss, judged.Difference, judged.Percentage, judged.Input!.InputID));
        Assert.False(note.Owner.IsActive);
        Assert.Null(kinds.Rig.Lanes[0].CurrentNote);
        // Plays past the clip end at 3 s to show that a completed counter isn't judged a second
        // time there.
        kinds.PlayTo(3.5);
        Assert.Single(kinds.Judgements);
    }

    /// <summary>
    /// The percentage is presses left over the count: one press of three leaves 2 / 3, or 66.67.
    /// With no press at all, isNotEnemy decides between a miss with difference 0 and an ordinary
    /// judgement with 0.5. A count of 0 has no share to divide, and gives 100 as a miss.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true, false, 0.5, 66.66667f)] // one press, two of three left
    [InlineData(4, 0, true, true, 0, 100)]
    [InlineData(4, 0, false, false, 0.5, 100)]
    [InlineData(0, 0, true, true, 0, 100)]
    public void TheClipEndJudgesTheShareOfPressesLeftOrAMiss(int count, int presses, bool isNotEnemy, bool miss, double difference, float percentage)
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Counter(isNotEnemy), count));
        var note = kinds.Note<CounterNote>(0, 1);
        kinds.PlayTo(2);
        for (var i = 0; i < presses; i++)
        {
            kinds.Input(NoteKindRig.Press(0));
        }

        kinds.PlayTo(3);

        var judged = Assert.Single(kinds.Judgements);
        // The input is null because the clip end, not a press, caused the judgement.
        Assert.Equal((null, miss, difference, percentage), (judged.Input, judged.Miss, judged.Difference, judged.Percentage));
        Assert.Equal(ActiveState.PostActive, note.ActiveState);
        Assert.True(note.Owner.IsActive); // not hidden: it travels on past the end point
    }

    [Fact]
    public void ACountOfZeroNeverPressedAndNotAnEnemyReportsNothing()
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Counter(isNotEnemy: false), 0));

        kinds.PlayTo(3.5);

        Assert.Empty(kinds.Judgements);
    }

    [Fact]
    public void ATapNoteBehindACounterWithPressesLeftCannotBeHit()
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Counter(), 3), (0, 1.5, 1, kinds.Tap(), 0));
        var counter = kinds.Note<CounterNote>(0, 1);

        // At 2 s the tap note is at its ideal moment, the middle of its clip, yet both presses go
        // to the counter ahead of it and take it from 3 to 1.
        kinds.Press(0, 2);
        kinds.Input(NoteKindRig.Press(0));

        Assert.Empty(kinds.Judgements);
        Assert.Equal(1, counter.Counter);
        Assert.False(kinds.Note<TapNote>(0, 1.5).IsTriggered);
        kinds.Input(NoteKindRig.Press(0)); // the counter is done; the tap note is next
        kinds.Input(NoteKindRig.Press(0));
        Assert.Equal(new Note[] { counter, kinds.Note<TapNote>(0, 1.5) }, kinds.Judgements.Select(j => j.Note));
    }

    /// <summary>
    /// The offset is the time from the nearer edge of the wait, which runs from 1.25 to 2.75: at
    /// 1.0 it is 1.0 - 1.25 = -0.25, at 3.0 it is 3.0 - 2.75 = 0.25, and in between it is 0.
    /// Multiplied by the note speed it gives Z.
    /// </summary>
    [Theory]
    [InlineData(1.0, -0.25)] // approaching: on the end point half a crochet after the start
    [InlineData(1.25, 0)]
    [InlineData(2.0, 0)] // waiting
    [InlineData(2.75, 0)]
    [InlineData(3.0, 0.25)] // leaving from half a crochet before the end
    public void ItWaitsOnTheEndPointBetweenHalfACrochetAfterItsStartAndBeforeItsEnd(double at, float deltaT)
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (0, 1, 2, kinds.Counter(), 5));
        var note = kinds.Note<CounterNote>(0, 1);

        kinds.PlayTo(at);

        Assert.Equal(deltaT * kinds.Rig.Director.NoteSpeed, note.Placement.Position.Z);
    }

    [Fact]
    public void ACounterWithoutTextStillCountsWithOneWarning()
    {
        var kinds = new NoteKindRig();
        var bare = kinds.Counter(withText: false);
        // Two notes share one template, so a warning per note would show up as two lines.
        kinds.Play(120, (0, 1, 2, bare, 2), (1, 1, 2, bare, 2));

        kinds.Press(0, 1.5);
        kinds.Input(NoteKindRig.Press(0));

        Assert.Equal((false, 0f), (kinds.Judgements.Single().Miss, kinds.Judgements.Single().Percentage));
        Assert.Single(kinds.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no counter text", StringComparison.Ordinal));
    }
}
