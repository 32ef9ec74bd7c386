/*
 * Tests how RhythmDirector hands a song's audio tracks to the scene's audio sources and keeps them
 * in step with the timeline. Every test builds a SongRig and a song with two audio tracks, plays
 * whole buffers up to a song time, and compares the source positions with the player's. Lead times
 * for latency must shift only what the sources play, and PlaySong must bind afresh whatever state
 * the previous song was left in.
 */
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Timeline;

public sealed class SongAudioTests
{
    /// <summary>
    /// Music fills 0 to 10 s and drums 2 to 7 s, so at 1 s only the first source sounds and at 3 s
    /// both do. The note at 6 s lies beyond the 3 s that the tests play.
    /// </summary>
    private static CadvaneAsset SongWithTwoAudioTracks(SongRig rig, out AudioTrack music, out AudioTrack drums)
    {
        var song = rig.Song(120, (0, 1, 0.5), (1, 6, 0.5));
        var clip = AudioClip.FromSamples("tone", new float[SongRig.Rate * 10], 1, SongRig.Rate);
        music = song.AddTrack<AudioTrack>("Music");
        music.AddClip(new AudioClipContent(clip), 0, 10);
        drums = song.AddTrack<AudioTrack>("Drums");
        drums.AddClip(new AudioClipContent(clip), 2, 5);
        return song;
    }

    [Fact]
    public void AudioTracksBindToTheSourcesInOrderAndPlayInStepWithTheTimeline()
    {
        var rig = new SongRig();
        var song = SongWithTwoAudioTracks(rig, out var music, out var drums);

        rig.Director.PlaySong(song);
        Assert.Same(rig.Sources[0], rig.Player.GetBinding(music));
        Assert.Same(rig.Sources[1], rig.Player.GetBinding(drums));

        rig.PlayTo(1);
        Assert.True(rig.Sources[0].IsPlaying);
        Assert.False(rig.Sources[1].IsPlaying);
        Assert.Equal(rig.Player.Time, rig.Sources[0].Time, 3);

        rig.PlayTo(3);
        Assert.True(rig.Sources[1].IsPlaying);
        // At 3 s the drums are 1 s into a clip that starts at 2 s.
        Assert.Equal(1, rig.Sources[1].Time, 1);

        rig.Player.Pause();
        rig.PlayBuffers(4);
        Assert.False(rig.Sources[0].IsPlaying);
        rig.Player.Resume();
        rig.PlayBuffers(1);
        Assert.True(rig.Sources[0].IsPlaying);

        rig.Director.EndSong();
        Assert.False(rig.Sources[0].IsPlaying);
        Assert.False(rig.Sources[1].IsPlaying);
    }

    [Fact]
    public void LatencyCompensationLeadsTheAudioWithoutMovingTheSongOnReplay()
    {
        var rig = new SongRig(authorDirector: d => AuthoredFields.Set(d, "m_LatencyCompensation", 0.25f));
        var song = SongWithTwoAudioTracks(rig, out _, out var drums);

        // The same song is played three times because a lead written into its clips would add up
        // from play to play.
        for (var play = 0; play < 3; play++)
        {
            rig.Director.PlaySong(song);
            rig.PlayTo(3);
            Assert.Equal(rig.Player.Time + 0.25, rig.Sources[0].Time, 3);
            // 3 s less the clip start of 2 s, plus the lead of 0.25 s.
            Assert.Equal(1.25, rig.Sources[1].Time, 1);
            rig.Director.EndSong();
        }

        Assert.Equal(2, drums.Clips[0].Start);
    }

    [Fact]
    public void TheDevicesOutputLatencyLeadsTheAudioSoThatWhatIsHeardMatchesTheSongTime()
    {
        // Two buffers are 0.125 s, so at song time 3 s the music source has to stand at 3.125 s.
        var rig = new SongRig(outputLatency: 2 * SongRig.Buffer);
        var song = SongWithTwoAudioTracks(rig, out _, out _);

        for (var play = 0; play < 2; play++)
        {
            rig.Director.PlaySong(song);
            rig.PlayTo(3);

            // What is mixed now is heard two buffers later, when the song reaches it.
            Assert.Equal(rig.Player.Time + (2 * SongRig.Buffer), rig.Sources[0].Time, 3);
            rig.Director.EndSong();
        }
    }

    [Theory]
    [InlineData(true)] // a failed ending pauses the song, then the next one is played
    [InlineData(false)] // a song started over a running one
    public void EverySongBindsItsAudioAfreshFromTheFirstSourceSoTheNextSongIsHeard(bool failedEnding)
    {
        var rig = new SongRig();
        var first = SongWithTwoAudioTracks(rig, out var oldMusic, out var oldDrums);
        rig.Director.PlaySong(first);
        rig.PlayTo(3);
        // Neither case calls EndSong, so releasing the old bindings is left to the next PlaySong.
        if (failedEnding)
        {
            rig.Player.Pause();
        }

        // The layout is the same but the track objects are new. With two sources for two audio
        // tracks, a source still held by the first song would leave one of these without any.
        var next = SongWithTwoAudioTracks(rig, out var music, out var drums);
        rig.Director.PlaySong(next);
        rig.PlayTo(3);

        Assert.Same(rig.Sources[0], rig.Player.GetBinding(music));
        Assert.Same(rig.Sources[1], rig.Player.GetBinding(drums));
        Assert.Null(rig.Player.GetBinding(oldMusic));
        Assert.Null(rig.Player.GetBinding(oldDrums));
        Assert.True(rig.Sources[0].IsPlaying);
        Assert.True(rig.Sources[1].IsPlaying);
        Assert.DoesNotContain(rig.World.Log.Lines, l => l.Message.Contains("stays silent", StringComparison.Ordinal));
    }
}
