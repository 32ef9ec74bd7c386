/*
 * Checks what a song asset derives from its tracks and tempo, and what playing it does to its
 * clips. The first two tests build a CadvaneAsset by hand and read its counts, sorted clip lists
 * and beat lengths. The others play a song through SongRig's director, because clip durations are
 * set from the note definitions only when PlaySong runs.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Timeline;

public sealed class SongContentTests
{
    [Fact]
    public void RhythmClipsListOneSortedListPerRhythmTrackAndCountOnlyRhythmClips()
    {
        // The World is created for what its construction sets up; the test never uses the object
        // itself.
        _ = new World();
        var song = new CadvaneAsset();
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(null), 0, 30);
        var first = song.AddTrack(new RhythmTrack(0));
        song.AddTrack(new RhythmTrack(1));
        var third = song.AddTrack(new RhythmTrack(2));
        song.AddTrack(new TempoTrack()).AddMarker(new TempoMarker { ID = 1, Time = 2 });
        first.AddClip(new RhythmClip(null), 3, 1);
        first.AddClip(new RhythmClip(null), 1, 1);
        first.AddClip(null, 0, 1); // not a rhythm clip: skipped
        first.AddClip(new RhythmClip(null), 2, 1);
        third.AddClip(new RhythmClip(null), 5, 1);
        third.AddClip(new RhythmClip(null), 5, 1);

        // The audio and tempo tracks are left out of the count, while the empty rhythm track is
        // included and keeps its own empty list.
        Assert.Equal(3, song.RhythmTrackCount);
        Assert.Equal(5, song.RhythmClipCount);
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, song.RhythmClips[0].Select(c => c.Start));
        Assert.Empty(song.RhythmClips[1]);
        Assert.Equal(2, song.RhythmClips[2].Count);
        Assert.Same(song.RhythmClips, song.RhythmClips); // built once
    }

    [Fact]
    public void TempoValuesAreSinglePrecisionDivisionsOfTheBpm()
    {
        _ = new World();
        var song = new CadvaneAsset();
        // A new asset runs at 120 BPM: 60 / 120 gives a crochet of 0.5 s, then half and a quarter
        // of that.
        Assert.Equal((0.5f, 0.25f, 0.125f), (song.Crochet, song.HalfCrochet, song.QuarterCrochet));
        AuthoredFields.Set(song, "m_Bpm", 0f);
        // Float division by zero gives infinity instead of throwing, so a BPM of 0 goes through
        // without an exception.
        Assert.True(float.IsPositiveInfinity(song.Crochet));
    }

    [Theory]
    [InlineData(ClipDurationType.Free, 0.8)]
    [InlineData(ClipDurationType.Crochet, 0.5)]
    [InlineData(ClipDurationType.HalfCrochet, 0.25)]
    [InlineData(ClipDurationType.QuarterCrochet, 0.125)]
    [InlineData(ClipDurationType.ScaledCrochet, 0.6000000238418579)] // 1.2f × 0.5f, widened
    [InlineData((ClipDurationType)99, 0.8)]
    public void PlayingASongSetsClipDurationsFromTheirDefinitionsAt120Bpm(ClipDurationType type, double expected)
    {
        var rig = new SongRig();
        var song = rig.Song(120, rig.MakeDefinition(type), (0, 10, 0.8), (1, 12, 0.8));

        rig.Director.PlaySong(song);

        var clips = song.RhythmClips.SelectMany(c => c).ToList();
        // Free and the undefined value 99 keep the authored 0.8 s; the other types replace it with
        // a length taken from the 0.5 s crochet.
        Assert.All(clips, c => Assert.Equal(expected, c.Duration, 12));
        var data = ((RhythmClip)clips[1].Content!).RhythmClipData;
        Assert.Same(rig.Director, data.RhythmDirector);
        Assert.Equal(1, data.TrackID);
        Assert.Equal(12, data.ClipStart);
        Assert.Equal(0.8, data.RealDuration, 12); // the duration before this build's definition ran
        Assert.Same(rig.Lanes[1], data.TrackObject);
    }

    [Fact]
    public void AClipWithoutDefinitionKeepsItsDurationAndNeverMakesANote()
    {
        var rig = new SongRig();
        var song = rig.Song(120, null, (0, 1, 0.7));

        rig.Director.PlaySong(song);
        // 1.5 s lies inside the clip, which runs from 1 to 1.7 s, so a note would have been out by
        // now.
        rig.PlayTo(1.5);

        Assert.Equal(0.7, song.RhythmClips[0][0].Duration, 12);
        Assert.Empty(rig.Processor.PooledNotes);
        Assert.Contains(rig.World.Log.Lines, l => l.Message.Contains("note definition", StringComparison.Ordinal));
    }
}
