using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Content;

public sealed class DemoSongTests
{
    [Fact]
    public void TheDemoSongIsSynthesisedTheSameEachTimeAndItsChartFitsItsAudio()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        var first = DemoSong.Create(NoteKit.Create(world));
        var second = DemoSong.Create(NoteKit.Create(world));

        var audio = first.AudioClip!;
        Assert.Equal((48000, 1), (audio.SampleRate, audio.Channels));
        Assert.InRange(audio.Length, 40, 90);
        Assert.True(audio.Samples.SequenceEqual(second.AudioClip!.Samples));
        Assert.Contains(audio.Samples.ToArray(), s => Math.Abs(s) > 0.1f);
        Assert.DoesNotContain(audio.Samples.ToArray(), s => Math.Abs(s) > 1f);

        // Notes on one lane never overlap, and every one lies inside the audio.
        Assert.Equal(4, first.RhythmClips.Count);
        foreach (var lane in first.RhythmClips)
        {
            var clips = lane.OrderBy(c => c.Start).ToArray();
            Assert.All(clips, c => Assert.InRange(c.Start + c.Duration, 0.5, audio.Length));
            for (var i = 1; i < clips.Length; i++)
            {
                Assert.True(clips[i].Start >= clips[i - 1].Start + clips[i - 1].Duration, $"Clips overlap at {clips[i].Start} s.");
            }
        }

        var audioTrack = Assert.Single(first.Tracks.OfType<AudioTrack>());
        Assert.Equal(audio.Length, Assert.Single(audioTrack.Clips).Duration, 6);
    }
}
