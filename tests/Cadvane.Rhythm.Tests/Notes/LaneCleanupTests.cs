using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Tests.NoteKinds;

namespace Cadvane.Rhythm.Tests.Notes;

/// <summary>Whatever ends a note's time on screen, its lane is left holding only the notes still in play.</summary>
public sealed class LaneCleanupTests
{
    public enum Ending
    {
        EndButton,
        FailedEnding, // the fail meter pauses the song; the next one is played over it
        NewSongOverIt,
    }

    [Theory]
    [InlineData(Ending.EndButton)]
    [InlineData(Ending.FailedEnding)]
    [InlineData(Ending.NewSongOverIt)]
    public void ANoteActiveWhenTheSongEndsLeavesItsLaneUnjudgedAndTheNextSongsPressesFindTheirOwnNotes(Ending ending)
    {
        var kinds = new NoteKindRig();
        kinds.Play(120, (1, 1, 1, kinds.Tap(isMe: true), 0));
        var stale = kinds.Note<TapNote>(1, 1);
        var deactivated = 0;
        stale.OnDeactivate += _ => deactivated++;
        kinds.PlayTo(1.5);
        Assert.Same(stale, kinds.Rig.Lanes[1].CurrentNote);

        if (ending == Ending.EndButton)
        {
            kinds.Rig.Director.EndSong();
        }
        else if (ending == Ending.FailedEnding)
        {
            kinds.Rig.Player.Pause();
        }

        // The next song has two notes on the same lane; the player hits both on the beat.
        var tap = kinds.Tap(isMe: true);
        kinds.Play(120, (1, 1.5, 0.5, tap, 0), (1, 2.5, 0.5, tap, 0));
        kinds.Press(1, 1.75);
        kinds.Press(1, 2.75);

        var first = kinds.Note<TapNote>(1, 1.5);
        var second = kinds.Note<TapNote>(1, 2.5);
        Assert.Equal(
            new[] { (first, false, 0.0), (second, false, 0.0) },
            kinds.Judgements.Select(j => ((TapNote)j.Note, j.Miss, j.Difference)));
        // The ended note was not played: no judgement, but its listeners heard it leave.
        Assert.Equal((ActiveState.PostActive, 1), (stale.ActiveState, deactivated));
        Assert.Equal(0, kinds.Rig.Lanes[1].ActiveNoteCount);
    }

    [Theory]
    [InlineData(false)] // a spawn window of (1, 0): the note goes back on the frame its clip ends
    [InlineData(true)] // the song jumps past the note's window while it is active
    public void ANoteHandedBackWhileActiveLeavesItsLaneSoTheLanesNextNoteTakesThePress(bool jump)
    {
        var kinds = new NoteKindRig();
        if (!jump)
        {
            AuthoredFields.Set(kinds.Rig.Director, "m_SpawnTimeRange", new Vector2(1, 0));
        }

        // Two templates, so that the pool cannot hand the first note's object out again for the second.
        kinds.Play(120, (0, 1, 0.5, kinds.Tap(isMe: true), 0), (0, 10, 0.5, kinds.Tap(isMe: true), 0));
        var gone = kinds.Note<TapNote>(0, 1);
        kinds.PlayTo(1.25);
        Assert.Same(gone, kinds.Rig.Lanes[0].CurrentNote);
        if (jump)
        {
            kinds.Rig.Player.Time = 8;
        }

        kinds.Press(0, 10.25);

        var judged = Assert.Single(kinds.Judgements);
        Assert.Equal((kinds.Note<TapNote>(0, 10), false, 0.0), ((TapNote)judged.Note, judged.Miss, judged.Difference));
        Assert.Equal(ActiveState.PostActive, gone.ActiveState);
        Assert.Equal(0, kinds.Rig.Lanes[0].ActiveNoteCount);
    }

    [Fact]
    public void ANoteActivatedWithItsClipStandsOnceOnItsLaneThoughTheSongPausesAndResumesInsideTheClip()
    {
        var kinds = new NoteKindRig();
        var tap = kinds.Tap(isMe: true);
        AuthoredFields.Set(tap.Get<TapNote>()!, "m_ActivateWithClip", true);
        kinds.Play(120, (0, 1, 0.95, tap, 0), (0, 3, 0.95, tap, 0));
        var first = kinds.Note<TapNote>(0, 1);
        var second = kinds.Note<TapNote>(0, 3);
        var activated = 0;
        first.OnActivate += _ => activated++;

        // Paused and resumed mid-clip, then pressed twice: one note, one judgement.
        kinds.PlayTo(1.25);
        PauseFor(kinds, 4);
        kinds.PlayTo(1.5);
        Assert.Equal((1, 1), (activated, kinds.Rig.Lanes[0].ActiveNoteCount));
        kinds.Input(NoteKindRig.Press(0));
        kinds.Input(NoteKindRig.Press(0));

        // Paused on the last frame of the next clip, which then counts as finished: one miss.
        kinds.PlayTo(3.9375);
        PauseFor(kinds, 4);
        kinds.PlayTo(4.5);

        Assert.Equal(new[] { (first, false), (second, true) }, kinds.Judgements.Select(j => ((TapNote)j.Note, j.Miss)));
        Assert.Equal(0, kinds.Rig.Lanes[0].ActiveNoteCount);
    }

    private static void PauseFor(NoteKindRig kinds, int frames)
    {
        kinds.Rig.Player.Pause();
        for (var i = 0; i < frames; i++)
        {
            kinds.Step();
        }

        kinds.Rig.Player.Resume();
    }
}
