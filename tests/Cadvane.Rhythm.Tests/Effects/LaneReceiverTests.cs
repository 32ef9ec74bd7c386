/*
 * Tests the components that pass note, input and song events on to authored listeners. A Tally
 * listens to them and collects one word per event in order; Drain returns the words gathered since
 * the last call, so order, count and lane can be checked together. Songs are played to set times
 * on a SongRig, with notes judged or missed by hand in between. The last tests use a bare world to
 * see what a receiver reports when the director, or the director's processor, is not there.
 */
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Effects;

public sealed class LaneReceiverTests
{
    /// <summary>
    /// The note's start and end give the first and last word; the four between follow the order of
    /// the test's own calls.
    /// </summary>
    private const string Everything = "activate hit miss press release deactivate";

    /// <summary>Authored track ID; lane object: none (-1), the director's lane of that index, or 99 for a lane outside the director.</summary>
    public static TheoryData<string, int, int, string[]> Filters => new()
    {
        { "every lane", -1, -1, new[] { Everything, Everything, Everything, Everything } },
        { "lane 2", 2, -1, new[] { string.Empty, string.Empty, Everything, string.Empty } },
        { "the second lane object over ID 3", 3, 1, new[] { string.Empty, Everything, string.Empty, string.Empty } },
        { "a lane object not on the field keeps ID 2", 2, 99, new[] { string.Empty, string.Empty, Everything, string.Empty } },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void LaneReceiversForwardTheNotesAndInputsOfTheirLaneOnly(string name, int trackID, int laneObject, string[] expected)
    {
        _ = name;
        var rig = new SongRig();
        // A lane object on the director's field outranks the track ID: ID 3 with lane object 1
        // hears lane 1 alone. The spare lane is not one of the director's, so ID 2 stands. With ID
        // -1 and no object, all four lanes pass.
        TrackObject? lane = laneObject switch
        {
            -1 => null,
            99 => rig.World.Create("Spare Lane").Add<TrackObject>(),
            _ => rig.Lanes[laneObject],
        };
        // Both receivers report to this one tally, so note and input words form one sequence and
        // their order relative to each other is checked.
        var tally = rig.World.Create("Tally").Add<Tally>();
        rig.World.Create("Lane Notes").Add<TrackNoteEventReceiver>(r =>
        {
            AuthoredFields.Set(r, "m_TrackID", trackID);
            AuthoredFields.Set(r, "m_TrackObject", lane);
            tally.Listen(r, "m_OnNoteActivate", nameof(Tally.Activated));
            tally.Listen(r, "m_OnNoteDeactivate", nameof(Tally.Deactivated));
            tally.Listen(r, "m_OnNoteTriggered", nameof(Tally.Hit));
            tally.Listen(r, "m_OnNoteTriggeredMiss", nameof(Tally.Missed));
        });
        rig.World.Create("Lane Input").Add<TrackInputEventReceiver>(r =>
        {
            AuthoredFields.Set(r, "m_TrackID", trackID);
            AuthoredFields.Set(r, "m_TrackObject", lane);
            tally.Listen(r, "m_InputPressed", nameof(Tally.Pressed));
            tally.Listen(r, "m_InputReleased", nameof(Tally.Released));
        });
        rig.Runner.Step(0.016);

        // One note per lane, lane k's from 1 + k to 1.5 + k, so each lane's events come on their own.
        rig.Director.PlaySong(rig.Song(120, (0, 1, 0.5), (1, 2, 0.5), (2, 3, 0.5), (3, 4, 0.5), (0, 30, 1)));
        var seen = new string[4];
        // The rounds finish at 4.5; the extra clip at 30 keeps the song from ending during them.
        for (var k = 0; k < 4; k++)
        {
            rig.PlayTo(1 + k);
            var note = rig.LiveNotes().Single(n => n.RhythmClipData.TrackID == k);
            // Judge and Miss are both called on the same note, so a hit and a miss are expected
            // from it.
            note.Judge(0.01, 5);
            note.Miss();
            rig.Processor.TriggerInput(new InputEventData(k, 0));
            rig.Processor.TriggerInput(new InputEventData(k, 1));
            // This third input is neither a press nor a release. Everything has no word for it, so
            // a receiver that forwarded it as one of the two would fail.
            rig.Processor.TriggerInput(new InputEventData(k, 2) { Direction = new(0, 1) });
            rig.PlayTo(1.5 + k);
            // Draining empties the tally, so a word that arrived late would show up in the next
            // lane's result.
            seen[k] = tally.Drain();
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ANotesOwnReceiverForwardsEachUseOfThePooledNoteOnce()
    {
        var rig = new SongRig();
        var tally = rig.World.Create("Tally").Add<Tally>();
        var template = rig.World.CreateTemplate("Note With Effects");
        template.Add<ProbeNote>();
        template.Add<NoteEventReceiver>(r =>
        {
            tally.Listen(r, "m_OnNoteActivate", nameof(Tally.Activated));
            tally.Listen(r, "m_OnNoteDeactivate", nameof(Tally.Deactivated));
            tally.Listen(r, "m_OnNoteTriggered", nameof(Tally.Hit));
            tally.Listen(r, "m_OnNoteTriggeredMiss", nameof(Tally.Missed));
        });
        var definition = rig.MakeDefinition(ClipDurationType.Free, template);
        // The two clips at 1 need two note objects at once, the one at 14 comes late enough to
        // reuse one of them, and the one at 40 keeps the song from ending before the checks are
        // done.
        rig.Director.PlaySong(rig.Song(120, definition, (0, 1, 0.5), (0, 14, 0.5), (1, 1, 0.5), (3, 40, 1)));

        rig.PlayTo(1);
        var first = rig.LiveNotes().Single(n => n.RhythmClipData.TrackID == 0);
        first.Judge(0.01, 5);
        rig.PlayTo(1.5);
        // Two notes start and end together, but only the judged one adds a hit.
        Assert.Equal("activate activate hit deactivate deactivate", tally.Drain());

        rig.PlayTo(14); // both objects went back to the pool at 4.5; one of them plays the clip at 14
        var reused = rig.LiveNotes().Single(n => n.RhythmClipData.ClipStart == 14);
        // Still two while the clip at 14 is live, so no third object was made for it.
        Assert.Equal(2, rig.Processor.PooledNotes.Count);
        reused.Miss();
        rig.PlayTo(14.5);
        // One word per event on the second use: if connections from the first use were left in
        // place beside new ones, the words would double.
        Assert.Equal("activate miss deactivate", tally.Drain());
    }

    [Fact]
    public void ANoteReceiverWithoutANoteStaysSilent()
    {
        var rig = new SongRig();
        var tally = rig.World.Create("Tally").Add<Tally>();
        // This object carries no note, so the receiver has nothing to follow, and the note played
        // by the song must not reach it.
        rig.World.Create("Stray Effects").Add<NoteEventReceiver>(r => tally.Listen(r, "m_OnNoteActivate", nameof(Tally.Activated)));
        rig.Director.PlaySong(rig.Song(120, (0, 0.5, 0.5)));

        rig.PlayTo(2);

        Assert.Equal(string.Empty, tally.Drain());
        // Silence covers the log too: a receiver without a note is not reported.
        Assert.Empty(rig.World.Log.Lines);
    }

    [Fact]
    public void TheSongReceiverForwardsEverySongsStartAndEnd()
    {
        var rig = new SongRig();
        var tally = rig.World.Create("Tally").Add<Tally>();
        rig.World.Create("Song Effects").Add<SongEventReceiver>(r =>
        {
            tally.Listen(r, "m_OnSongStart", nameof(Tally.SongStarted));
            tally.Listen(r, "m_OnSongEnd", nameof(Tally.SongEnded));
        });
        rig.Runner.Step(0.016);

        rig.Director.PlaySong(rig.Song(120, (0, 0.5, 0.5)));
        // The start is sent during PlaySong itself, before the song is played on.
        Assert.Equal("start", tally.Drain());
        rig.PlayTo(5); // the timeline ends by itself
        Assert.Equal("end", tally.Drain());

        rig.Director.PlaySong(rig.Song(120, (1, 0.5, 0.5)));
        rig.Director.EndSong();
        // Ending by hand sends one end, just as the timeline running out does.
        Assert.Equal("start end", tally.Drain());
    }

    public static TheoryData<string, Action<SceneObject>> Receivers => new()
    {
        { "lane notes", o => o.Add<TrackNoteEventReceiver>() },
        { "lane input", o => o.Add<TrackInputEventReceiver>() },
        { "song", o => o.Add<SongEventReceiver>() },
    };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void AReceiverWithoutADirectorIsReportedByTheRegistryAndDoesNothing(string name, Action<SceneObject> add)
    {
        _ = name;
        var (world, runner) = TestWorld.Create();
        add(world.Create("Effects"));

        // Over three frames, a receiver that looked for the director and reported it in each one
        // would log more than one line and fail Single.
        runner.Steps(3, 0.016);

        Assert.Single(world.Log.Lines, l => l.Message.Contains("<RhythmDirector> ID \"0\" doesn't exist", StringComparison.Ordinal));
    }

    public static TheoryData<string, Action<SceneObject>> LaneReceivers => new()
    {
        { "lane notes", o => o.Add<TrackNoteEventReceiver>() },
        { "lane input", o => o.Add<TrackInputEventReceiver>() },
    };

    [Theory]
    [MemberData(nameof(LaneReceivers))]
    public void ALaneReceiverWhoseDirectorHasNoProcessorSaysSoOnceAndDoesNothing(string name, Action<SceneObject> add)
    {
        _ = name;
        var (world, runner) = TestWorld.Create();
        // With a director present the lookup by ID succeeds, so the missing processor is what gets
        // reported.
        world.Create("Director").Add<RhythmDirector>();
        add(world.Create("Effects"));

        runner.Steps(3, 0.016);

        // Single over the whole log also rules out a second report in later frames and a line
        // about a missing director.
        var warning = Assert.Single(world.Log.Lines);
        // The message begins with the name of the object that holds the receiver, here "Effects",
        // so the reader of the log can find it.
        Assert.Equal("Effects: the Rhythm Director has no Rhythm Processor; no note or input events reach this receiver.", warning.Message);
    }
}
