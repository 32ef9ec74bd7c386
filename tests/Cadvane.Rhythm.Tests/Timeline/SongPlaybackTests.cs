/*
 * Plays whole songs through the director and follows each note from spawn to return. SongRig steps
 * the audio in buffers of 1/16 s, so times such as 0.5 or 13.5 are reached exactly and can be
 * compared without tolerance. PlaySong starts a song, PlayTo or PlayBuffers moves it on, and the
 * tests then look at the live notes, the lanes, the log and the processor's pooled notes.
 * PooledNotes also counts notes that have gone back, so its size shows whether objects were
 * reused. Later tests change the tempo, the time, a clip or a template in the middle of a song.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Timeline;

public sealed class SongPlaybackTests
{
    [Fact]
    public void NotesSpawnAtStartMinusXAndGoBackAtEndPlusYExactly()
    {
        // Default window (9, 3); buffers of 1/16 s land exactly on both edges.
        var rig = new SongRig();
        // The first note is out from 9.5 - 9 = 0.5 s until 10.5 + 3 = 13.5 s, and the second comes
        // out at 20 - 9 = 11 s. The checks at 0.4375 and 13.4375 are one buffer before each edge.
        var song = rig.Song(120, (0, 9.5, 1), (2, 20, 1));
        rig.Director.PlaySong(song);

        rig.PlayTo(0.4375);
        Assert.Empty(rig.LiveNotes());
        rig.PlayTo(0.5);
        var note = Assert.Single(rig.LiveNotes());
        Assert.Equal(ActiveState.PreActive, note.ActiveState);
        Assert.Equal(0, note.RhythmClipData.TrackID);

        rig.PlayTo(13.4375);
        Assert.Contains(note, rig.LiveNotes());
        rig.PlayTo(13.5);
        Assert.DoesNotContain(note, rig.LiveNotes());
        Assert.Equal(2, rig.Processor.PooledNotes.Count); // lane 2's note came out at 11, while the first was still out
    }

    [Fact]
    public void ANoteTravelsItsLaneIsActiveFromItsClipAndLeavesTheLaneAtItsEnd()
    {
        var rig = new SongRig(authorDirector: d => AuthoredFields.Set(d, "m_NoteSpeed", 4f));
        // The clips overlap on one lane, from 2 to 3 s and from 2.5 to 3.5 s, so both notes are
        // active for half a second.
        var song = rig.Song(120, (3, 2, 1), (3, 2.5, 1));
        rig.Director.PlaySong(song);

        rig.PlayTo(1.5);
        var first = rig.LiveNotes().Single(n => n.RhythmClipData.ClipStart == 2);
        // End point of lane 3 is (3, 0, 0); the lane runs along +Z; 0.5 s early at speed 4 is 2 units before it.
        Assert.Equal(new Vector3(3, 0, -2), first.Placement.Position);
        Assert.Equal(ActiveState.PreActive, first.ActiveState);
        Assert.Null(rig.Lanes[3].CurrentNote);

        rig.PlayTo(2);
        Assert.Equal(ActiveState.Active, first.ActiveState);
        Assert.Equal(2, first.ActualActivateTime);
        Assert.Same(first, rig.Lanes[3].CurrentNote);
        Assert.Equal(first.TimeFromActivate, first.LastTimeFromStart);

        rig.PlayTo(2.5);
        var second = rig.LiveNotes().Single(n => n.RhythmClipData.ClipStart == 2.5);
        Assert.Equal(2, rig.Lanes[3].ActiveNoteCount);
        // The note that became active first stays the lane's current one; the second takes over
        // only when the first leaves at 3 s.
        Assert.Same(first, rig.Lanes[3].CurrentNote);

        rig.PlayTo(3);
        Assert.Equal(ActiveState.PostActive, first.ActiveState);
        Assert.Same(second, rig.Lanes[3].CurrentNote);
        // One second past its clip start at speed 4 puts the note 4 units beyond the end point.
        Assert.Equal(new Vector3(3, 0, 4), first.Placement.Position);
    }

    [Fact]
    public void ASongPlayedToItsEndRaisesPlayAndEndOnceAndReturnsEveryNote()
    {
        var rig = new SongRig();
        var song = rig.Song(120, (0, 1, 0.5), (1, 1.5, 0.5), (2, 2, 1));
        var events = new List<string>();
        rig.Director.OnSongPlay += () => events.Add("play");
        rig.Director.OnSongEnd += () => events.Add("end");

        rig.Director.PlaySong(song);
        Assert.Equal(rig.Director.DspSongStartTime, DspTime.AdaptiveTime);
        // 52 buffers are 3.25 s, just past the last clip's end at 3 s. The notes' own windows
        // would stay open until 4.5 s or later, so it is the end of the song that returns them.
        rig.PlayBuffers(3 * 16 + 4);

        Assert.Equal(new[] { "play", "end" }, events);
        Assert.False(rig.Director.IsPlaying);
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
        Assert.Empty(rig.LiveNotes());
        Assert.Equal(3, rig.Processor.PooledNotes.Count);

        // Ending a song that has already ended must not raise OnSongEnd again.
        rig.Director.EndSong();
        Assert.Equal(new[] { "play", "end" }, events);
    }

    [Fact]
    public void PlaySongDuringASongHandsEveryNoteBackAndSpawnsAgainFromTimeZero()
    {
        var rig = new SongRig();
        // With the 9 s lead, the first two notes are due at time zero and the third only at 21 s,
        // so two are out whenever this test looks.
        var song = rig.Song(120, (0, 1, 0.5), (1, 5, 0.5), (2, 30, 1));
        var ends = 0;
        rig.Director.OnSongEnd += () => ends++;
        rig.Director.PlaySong(song);
        rig.PlayTo(2);
        Assert.Equal(2, rig.LiveNotes().Count());

        rig.Director.PlaySong(song);
        // The notes go back inside PlaySong itself, before another buffer is played.
        Assert.Empty(rig.LiveNotes());
        Assert.Equal(0, rig.Player.Time);
        rig.PlayBuffers(1);

        Assert.Equal(2, rig.LiveNotes().Count());
        Assert.All(rig.LiveNotes(), n => Assert.Equal(ActiveState.PreActive, n.ActiveState));
        // A restart does not count as an end, so OnSongEnd stays silent.
        Assert.Equal(0, ends);
        Assert.Equal(2, rig.Processor.PooledNotes.Count); // the pool reused the handed-back objects
    }

    [Fact]
    public void ACrochetClipStartsPlayingAtItsStartAndFinishesHalfASecondLaterButPausingTellsNothing()
    {
        var rig = new SongRig();
        var definition = rig.MakeDefinition(ClipDurationType.Crochet);
        var song = rig.Song(120, definition, (0, 1, 2), (1, 4, 2));
        rig.Director.PlaySong(song);

        rig.PlayTo(1);
        var note = rig.LiveNotes().Single(n => n.RhythmClipData.TrackID == 0);
        Assert.Equal(new[] { "clipStart" }, note.Journal);
        // The crochet cuts the authored 2 s to 0.5 s, so the clip stops at 1.5 s; this is the last
        // buffer before that.
        rig.PlayTo(1.4375);
        Assert.Equal(new[] { "clipStart" }, note.Journal);
        rig.PlayTo(1.5);
        Assert.Equal(new[] { "clipStart", "clipStop" }, note.Journal);
        Assert.Equal(ActiveState.Active, note.ActiveState); // judged by times, not by the clip: its real duration is 2

        // 4.25 s is the middle of the second clip, which runs from 4 to 4.5 s. No buffer is played
        // after the resume, so a clipStop could come only from the pause or the resume.
        rig.PlayTo(4.25);
        var other = rig.LiveNotes().Single(n => n.RhythmClipData.TrackID == 1);
        rig.Player.Pause();
        rig.PlayBuffers(4);
        rig.Player.Resume();
        Assert.DoesNotContain("clipStop", other.Journal);
    }

    [Theory]
    [InlineData(true, 0.06f, 7.2f)]
    [InlineData(false, 0.06f, 0.06f)]
    public void NoteSpeedScalesWithTheBpmWhenAsked(bool scale, float speed, float expected)
    {
        var rig = new SongRig(authorDirector: d =>
        {
            AuthoredFields.Set(d, "m_ScaleNoteSpeedToBpm", scale);
            AuthoredFields.Set(d, "m_NoteSpeed", speed);
        });
        var song = rig.Song(120, (0, 1, 1));
        rig.Director.PlaySong(song);
        Assert.Equal(expected, rig.Director.NoteSpeed, 5);

        // The new speed does not show until SetBpm runs. It then gives 1 × 150 = 150 when scaling
        // is on and plain 1 when it is off.
        rig.Director.ChangeNoteSpeed(1);
        Assert.Equal(expected, rig.Director.NoteSpeed, 5);
        rig.Director.SetBpm(150);
        Assert.Equal((150f, 0.4f), (rig.Director.Bpm, rig.Director.Crochet));
        Assert.Equal(scale ? 150f : 1f, rig.Director.NoteSpeed, 5);
        // SetBpm changes the director's tempo only; the song asset keeps its own.
        Assert.Equal(120, song.Bpm);
    }

    [Fact]
    public void DirectorPauseFreezesTheGraphWithoutChangingThePlayState()
    {
        var rig = new SongRig();
        var song = rig.Song(120, (0, 5, 1));
        rig.Director.PlaySong(song);
        rig.PlayTo(1);

        rig.Director.Pause();
        rig.PlayBuffers(8);
        // The player still reports Playing while its time stands still, so its state alone does
        // not show a pause made through the director.
        Assert.Equal(1, rig.Player.Time);
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);
        rig.Director.UnPause(); // the player reports playing: nothing happens
        rig.PlayBuffers(8);
        Assert.Equal(1, rig.Player.Time);
    }

    [Fact]
    public void BadContentIsReportedAndSkipped()
    {
        var rig = new SongRig(lanes: 4);
        var song = rig.Song(120, (0, 1, 1));
        // The four lanes have indices 0 to 3, so index 4 has no track data. The error comes once
        // for each of its two clips.
        var stray = song.AddTrack(new RhythmTrack(4));
        stray.AddClip(new RhythmClip(rig.Definition), 1, 1);
        stray.AddClip(new RhythmClip(rig.Definition), 2, 1);
        var bare = rig.World.CreateTemplate("No note here");
        song.AddTrack(new RhythmTrack(1)).AddClip(new RhythmClip(rig.MakeDefinition(ClipDurationType.Free, bare)), 1, 1);

        rig.Director.PlaySong(song);
        rig.PlayTo(2.5);

        var errors = rig.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count(m => m == "The Rhythm Director is Missing a Track Data for index: 4"));
        Assert.Single(rig.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Free'", StringComparison.Ordinal));
        Assert.Single(rig.LiveNotes()); // only the good clip made a note
    }

    [Fact]
    public void ATimelinePlayerWithoutDirectorOnItsObjectReportsIt()
    {
        var rig = new SongRig();
        var player = rig.World.Create("Loose player").Add<TimelinePlayer>();
        player.Asset = rig.Song(120, (0, 1, 1));
        player.RebuildGraph();
        // The song has a single clip yet the message comes four times, so it is not counted per
        // clip. Rebuilding the graph is enough to raise it, without starting a play.
        Assert.Equal(4, rig.World.Log.Lines.Count(l => l.Message == "The Rhythm Director is missing from the Rhythm Track Binding."));
    }

    [Fact]
    public void ClipsAreDrivenInTheTracksOwnOrderAndAJumpBackHandsNotesBackAndSpawnsThemAgain()
    {
        var rig = new SongRig();
        // The clips are added out of time order, and the first three are all due at time zero.
        // Their notes are therefore made in the order 5, 3, 4, unlike the asset's RhythmClips
        // lists, which are sorted by start.
        var song = rig.Song(120, (0, 5, 1), (0, 3, 1), (0, 4, 1), (0, 40, 1));
        rig.Director.PlaySong(song);
        rig.PlayBuffers(1);
        Assert.Equal(new[] { 5.0, 3.0, 4.0 }, rig.Processor.PooledNotes.Select(n => n.RhythmClipData.ClipStart));

        rig.PlayTo(20);
        Assert.Empty(rig.LiveNotes());
        // By 20 s all three notes have gone back, the last at 6 + 3 = 9 s. Time 1 lies inside
        // their windows again, so they respawn from the same three pooled objects.
        rig.Player.Time = 1;
        rig.PlayBuffers(1);
        Assert.Equal(3, rig.LiveNotes().Count());
        Assert.Equal(3, rig.Processor.PooledNotes.Count);
    }

    [Fact]
    public void AClipMovedWhileTheSongPlaysMakesItsNoteAtItsNewTime()
    {
        var rig = new SongRig();
        var song = rig.Song(120, (0, 30, 1), (1, 40, 1));
        rig.Director.PlaySong(song);
        rig.PlayTo(1);
        Assert.Empty(rig.LiveNotes());

        // The chart's first note is moved to 3 s while the song runs.
        var clip = (RhythmClip)song.Tracks.OfType<RhythmTrack>().First().Clips[0].Content!;
        // Only the content's data is replaced; the clip's place on the track is still 30 s. The
        // note must follow the data, whose window is already open at 1 s.
        clip.RhythmClipData = new RhythmClipData(clip, rig.Director, 0, 3, 1);
        rig.PlayTo(3);

        var note = Assert.Single(rig.LiveNotes());
        Assert.Equal((3.0, ActiveState.Active), (note.RhythmClipData.ClipStart, note.ActiveState));
        Assert.Same(note, rig.Lanes[0].CurrentNote);
    }

    [Fact]
    public void AClipThatGetsNoNoteFromTheProcessorGivesUpWithOneWarningAndLeavesNoCopyOut()
    {
        var rig = new SongRig();
        var definition = rig.MakeDefinition(ClipDurationType.Free);
        var song = rig.Song(120, definition, (0, 1, 1));
        rig.Director.PlaySong(song);

        // The definition's template is swapped, while the song plays, for one that makes no note.
        var bare = rig.World.CreateTemplate("No note here");
        AuthoredFields.Set(definition, "m_NoteTemplate", bare);
        // 2 s is many buffers after the failed spawn, so a single warning shows that the clip does
        // not try again on each update.
        rig.PlayTo(2);

        var warning = Assert.Single(rig.World.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal("The clip at 1 s on track 0 got no note from the definition 'Free'; it makes no note.", warning.Message);
        var waiting = Array.Empty<SceneObject>();
        Assert.Equal(1, PoolManager.GetObjectsFromPool(bare, ref waiting)); // one copy was made, and it went back
        Assert.False(waiting[0].IsSelfActive);
        Assert.Empty(rig.LiveNotes());
    }
}
