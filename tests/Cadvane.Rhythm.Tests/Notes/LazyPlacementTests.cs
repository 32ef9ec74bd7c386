using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Tests.NoteKinds;

namespace Cadvane.Rhythm.Tests.Notes;

public sealed class LazyPlacementTests
{
    [Fact]
    public void A_note_looked_at_any_update_stands_where_that_update_puts_it()
    {
        // Taps four seconds apart on two lanes, looked at on every 7th update of 1 ms: some far
        // from the hit line and left out of the updates, some on it, some done with.
        var kinds = new NoteKindRig(fine: true);
        var tap = kinds.Tap(isMe: true);
        var clips = Enumerable.Range(0, 12).Select(k => (k % 2, 1.0 + (k * 0.75), 0.4, tap, 0)).ToArray();
        kinds.Play(120, clips);
        var director = kinds.Rig.Director;
        var checkedNotes = 0;
        for (var update = 1; kinds.Rig.Player.Time < 11; update++)
        {
            kinds.Step();
            if (update % 7 != 0)
            {
                continue;
            }

            var t = kinds.Rig.Player.Time;
            foreach (var note in kinds.Rig.Processor.PooledNotes.OfType<TapNote>().Where(n => n.Owner.Placement.Parent is null))
            {
                var data = note.RhythmClipData;
                var lane = data.TrackObject!;
                var delta = (float)(t - data.ClipStart - (data.RealDuration * 0.5));
                var expected = lane.EndPoint!.Position + (lane.GetNoteDirection(delta) * (director.NoteSpeed * delta));
                Assert.Equal(expected, note.Placement.Position);
                checkedNotes++;
            }
        }

        Assert.True(checkedNotes > 500, $"only {checkedNotes} placements were checked");
    }

    [Fact]
    public void Notes_far_from_the_hit_line_are_left_out_of_the_updates()
    {
        // Forty taps half a second apart on one lane: over twenty of them spawned at any moment.
        var kinds = new NoteKindRig(fine: true);
        var template = kinds.World.CreateTemplate("Counted Tap");
        template.Add<CountedTap>();
        var clips = Enumerable.Range(0, 40).Select(k => (0, 10.0 + (k * 0.5), 0.2, template, 0)).ToArray();
        kinds.Play(120, clips);
        kinds.PlayTo(25);

        var notes = kinds.Rig.Processor.PooledNotes.OfType<CountedTap>().ToArray();
        var updates = notes.Sum(n => n.Updates);
        Assert.True(notes.Length >= 20, $"{notes.Length} note objects");

        // Each note is updated when spawned and in the few updates around its clip's start and end,
        // not in the 12,200 updates of its spawn window.
        Assert.InRange(updates, 40 * 3, 40 * 12);
    }

    [Fact]
    public void A_hold_held_while_its_heads_are_not_looked_at_draws_its_line_between_them_when_looked_at()
    {
        var kinds = new NoteKindRig(fine: true);
        kinds.Play(120, (0, 2, 2, kinds.Hold(isHoldMe: true), 0));
        var hold = kinds.Note<HoldNote>(0, 2);
        kinds.Press(0, 2.25);
        kinds.PlayTo(3);

        var line = hold.Owner.GetInChildren<Cadvane.Engine.Visuals.LineStrip>()!;
        var heads = hold.Owner.Placement.Children.Where(c => c.Owner.Name is "Start" or "End").ToArray();
        kinds.World.Deferred.SettleAll();
        Assert.Equal(heads[0].LocalPosition, line.GetPoint(0));
        Assert.Equal(heads[1].LocalPosition, line.GetPoint(1));
        Assert.Equal(hold.RhythmClipData.TrackObject!.EndPoint!.Position, heads[0].Position);
        Assert.NotEqual(Vector3.Zero, heads[1].LocalPosition);
    }

    private sealed class CountedTap : TapNote
    {
        public int Updates { get; private set; }

        protected override void HybridUpdate(double timeFromStart, double timeFromEnd)
        {
            Updates++;
            base.HybridUpdate(timeFromStart, timeFromEnd);
        }
    }
}
