/*
 * Checks the processor that stands between input, lanes and the pool of note objects. It passes an
 * input to the lane of its track, relays the notes' events to its own listeners, and takes notes
 * back for reuse once their spawn window is over. The tests drive it through songs on a SongRig or
 * call it directly, then look at what its listeners received, which notes are live and what was
 * logged.
 */
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Tests.Support;

namespace Cadvane.Rhythm.Tests.Notes;

public sealed class ProcessorTests
{
    [Fact]
    public void AnInputRaisesTheInputEventAndReachesOnlyTheLanesFirstActiveNote()
    {
        var rig = new SongRig();
        var song = rig.Song(120, (1, 1, 2), (1, 1.5, 2));
        var seen = new List<int>();
        rig.Processor.OnTriggerInputEvent += e => seen.Add(e.TrackID);
        rig.Director.PlaySong(song);
        var input = new InputEventData(1, 0);

        // The event is raised even though no note can take the input, and the input is not kept
        // for later: the first note ends up with one input, not two.
        rig.Processor.TriggerInput(input); // nothing active yet
        rig.PlayTo(2);
        rig.Processor.TriggerInput(input);

        Assert.Equal(new[] { 1, 1 }, seen);
        var notes = rig.LiveNotes().OrderBy(n => n.RhythmClipData.ClipStart).ToList();
        Assert.Equal(new[] { 1, 0 }, notes.Select(n => n.Inputs));
    }

    [Fact]
    public void AnInputForATrackWithoutLaneIsIgnoredWithOneWarning()
    {
        var rig = new SongRig();
        rig.Processor.TriggerInput(new InputEventData(9, 0));
        rig.Processor.TriggerInput(new InputEventData(-1, 1));
        rig.Processor.TriggerInput(new InputEventData(9, 1));
        // Two inputs for track 9 give one warning. The filter leaves out whatever is logged for
        // track -1, which only has to pass without an exception.
        Assert.Single(rig.World.Log.Lines, l => l.Message.Contains("track ID 9", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewNoteObjectRelaysNoInitialisationButAReusedOneDoesAndJudgementsKeepFlowing()
    {
        var rig = new SongRig();
        // The clips are far enough apart that the first note is handed back at 4.5, before the
        // second is needed at 5, so one object serves both.
        var song = rig.Song(120, (0, 1, 0.5), (0, 14, 0.5));
        var initialised = new List<Note>();
        var judged = new List<NoteTriggerEventData>();
        rig.Processor.OnNoteInitializeEvent += initialised.Add;
        rig.Processor.OnNoteTriggerEvent += judged.Add;
        rig.Director.PlaySong(song);

        rig.PlayTo(1);
        var note = Assert.Single(rig.LiveNotes());
        Assert.Empty(initialised);
        rig.PlayTo(4.5); // handed back at 1.5 + 3
        Assert.Empty(rig.LiveNotes());

        rig.PlayTo(5); // the second clip's window opens at 14 - 9
        var reused = Assert.Single(rig.LiveNotes());
        Assert.Same(note, reused);
        Assert.Equal(new Note[] { note }, initialised);
        // The object was already active once, for the first clip, so -1 shows that reuse clears
        // the old activation time.
        Assert.Equal(-1, reused.ActualActivateTime);

        reused.Judge(0.01, 4);
        reused.Judge(0.02, 8);
        Assert.Equal(2, judged.Count);
        // A listener that keeps the record sees it change with the next judgement: judged[0] no
        // longer holds 0.01, and judged[1] reads as a miss after the call below.
        Assert.Same(judged[0], judged[1]); // one record per note, refilled
        Assert.Equal((0.02, 8f, false), (judged[1].DspTimeDifference, judged[1].DspTimeDifferencePercentage, judged[1].Miss));
        reused.Miss();
        Assert.Equal((0.0, 100f, true), (judged[1].DspTimeDifference, judged[1].DspTimeDifferencePercentage, judged[1].Miss));
        Assert.Single(rig.Processor.PooledNotes);
    }

    [Fact]
    public void HandingBackADestroyedNoteDoesNothing()
    {
        var rig = new SongRig();
        var song = rig.Song(120, (0, 1, 0.5));
        rig.Director.PlaySong(song);
        rig.PlayTo(0.5);
        var note = Assert.Single(rig.LiveNotes());
        // The object goes away without the processor being told, while the note is spawned but its
        // clip has not begun. Handing it back, or handing back null, must neither throw nor log an
        // error.
        note.Owner.Destroy();
        rig.Processor.DestroyNote(note);
        rig.Processor.DestroyNote(null);
        Assert.DoesNotContain(rig.World.Log.Lines, l => l.Level == Cadvane.Engine.Logging.LogLevel.Error);
    }
}
