/*
 * Checks when notes and lanes change state as the song clock moves, and which clock a note
 * follows. The tests play short songs on a SongRig and count the events raised by a note or its
 * lane. Time advances in steps, and a note's state changes only when the timeline is evaluated, so
 * the tests step the rig to exact clip edges or set the player's time directly to skip over them.
 * One test initialises a note by hand, without a playing song, to reach the case of a track that
 * has no lane.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Notes;

public sealed class NoteLifecycleTests
{
    [Fact]
    public void AJumpPastAWholeClipActivatesInOneEvaluationAndDeactivatesInTheNext()
    {
        var rig = new SongRig();
        var song = rig.Song(120, (0, 2, 0.25), (1, 10, 1));
        rig.Director.PlaySong(song);
        rig.PlayTo(1);
        // The clip on lane 1 keeps the song running after the jump, and its note may be live by
        // now too, so the note is picked by its track.
        var note = rig.LiveNotes().Single(n => n.RhythmClipData.TrackID == 0);
        var events = new List<string>();
        note.OnActivate += _ => events.Add("activate");
        note.OnDeactivate += _ => events.Add("deactivate");

        // The clip ends at 2.25, so this jump skips both its edges. Activation still comes first
        // and takes an evaluation of its own, so listeners get the two events in order.
        rig.Player.Time = 3;
        rig.PlayBuffers(1);
        Assert.Equal(ActiveState.Active, note.ActiveState);
        rig.PlayBuffers(1);
        Assert.Equal(ActiveState.PostActive, note.ActiveState);
        Assert.Equal(new[] { "activate", "deactivate" }, events);
    }

    [Fact]
    public void LaneEventsFireForTheFirstNoteInAndTheLastNoteOut()
    {
        var rig = new SongRig();
        var lane = rig.Lanes[0];
        var counter = lane.Owner.Add<LaneCounter>();
        lane.OnNoteActivateEvent.Bind(counter, nameof(LaneCounter.In));
        lane.OnNoteDeactivateEvent.Bind(counter, nameof(LaneCounter.Out));
        // The clips run from 1 to 2 and from 1.5 to 2.5. The lane goes from empty to occupied at 1
        // and back at 2.5; the second note's arrival and the first one's departure raise nothing.
        var song = rig.Song(120, (0, 1, 1), (0, 1.5, 1));
        rig.Director.PlaySong(song);

        rig.PlayTo(1.5);
        Assert.Equal((1, 0), (counter.Ins, counter.Outs));
        rig.PlayTo(2);
        Assert.Equal((1, 0), (counter.Ins, counter.Outs));
        rig.PlayTo(2.5);
        Assert.Equal((1, 1), (counter.Ins, counter.Outs));
    }

    [Fact]
    public void InitializeOnAClipWithoutLaneWarnsAndRaisesNothing()
    {
        var rig = new SongRig();
        var obj = rig.World.Copy(rig.Template, default, System.Numerics.Quaternion.Identity);
        var note = obj.Get<ProbeNote>()!;
        var raised = 0;
        note.OnInitialize += _ => raised++;
        var clip = new RhythmClip(rig.Definition);

        // No lane has track ID 7, so the note logs one line with its own object as context and
        // stays Disabled.
        note.Initialize(new RhythmClipData(clip, rig.Director, 7, 1, 1));

        Assert.Equal(0, raised);
        Assert.Equal(ActiveState.Disabled, note.ActiveState);
        var line = Assert.Single(rig.World.Log.Lines);
        Assert.Equal("The Track Object cannot be null", line.Message);
        Assert.Same(obj, line.Context);
    }

    [Fact]
    public void ANoteOffTheTimelineFollowsTheAdaptiveClockFromTheSongStart()
    {
        var rig = new SongRig();
        var template = rig.World.CreateTemplate("Clocked note");
        // Set on the template, so that the note spawned from it already has the setting when the
        // song starts.
        template.Add<ProbeNote>(n => AuthoredFields.Set(n, "m_UpdateWithTimeline", false));
        var song = rig.Song(120, rig.MakeDefinition(ClipDurationType.Free, template), (0, 1, 1));
        rig.Director.PlaySong(song);
        rig.PlayTo(0.5);
        var note = Assert.Single(rig.LiveNotes());

        rig.Runner.Step(0.01); // the audio clock stands still: only the adaptive time moves
        Assert.Equal(DspTime.AdaptiveTime - rig.Director.DspSongStartTime, note.CurrentTime, 9);
        // The song started on the adaptive clock, 16 ms ahead of the audio clock the timeline follows.
        Assert.Equal(0.5 + 0.01 - 0.016, note.CurrentTime, 6);
        // The timeline follows the song clock, which runs on by real time between buffer steps.
        Assert.Equal(0.5 + 0.01, rig.Player.Time, 9);
    }

    /// <summary>
    /// A component with named methods, because the lane events are bound by target and method name.
    /// </summary>
    private sealed class LaneCounter : Component
    {
        public int Ins;

        public int Outs;

        public void In() => Ins++;

        public void Out() => Outs++;
    }
}
