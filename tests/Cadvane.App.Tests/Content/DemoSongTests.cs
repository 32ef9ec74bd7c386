/*
 * Builds the built-in songs from a NoteKit and checks the generated audio and charts as data,
 * without playing them. The first test takes one song by its index, and the second looks at the
 * whole list, whose order those indexes rely on.
 */
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Content;

public sealed class DemoSongTests
{
    [Theory]
    [InlineData(0, DemoSong.Name, 4, BuiltInSongs.NormalLevel)]
    [InlineData(1, BuiltInSongs.Easy, 3, BuiltInSongs.EasyLevel)]
    [InlineData(2, BuiltInSongs.Hard, 6, BuiltInSongs.HardLevel)]
    public void EachBuiltInSongIsSynthesisedTheSameEachTimeAndItsChartFitsItsAudio(int index, string name, int lanes, int level)
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        // Two separate builds, each with its own kit, so equal samples below mean that synthesis
        // does not vary from one call to the next.
        var first = BuiltInSongs.Create(NoteKit.Create(world))[index];
        var second = BuiltInSongs.Create(NoteKit.Create(world))[index];

        Assert.Equal((name, level), (first.FullName, first.Dificulty));
        var audio = first.AudioClip!;
        Assert.Equal((48000, 1), (audio.SampleRate, audio.Channels));
        Assert.InRange(audio.Length, 40, 90);
        Assert.True(audio.Samples.SequenceEqual(second.AudioClip!.Samples));
        // Some sample must exceed 0.1, so the song is not silent, and none may exceed 1, where it
        // would clip.
        Assert.Contains(audio.Samples.ToArray(), s => Math.Abs(s) > 0.1f);
        Assert.DoesNotContain(audio.Samples.ToArray(), s => Math.Abs(s) > 1f);

        // Notes on one lane never overlap, and every one lies inside the audio.
        Assert.Equal(lanes, first.RhythmClips.Count);
        foreach (var lane in first.RhythmClips)
        {
            // Sorted by start, so comparing each clip with the one before it is enough to find an
            // overlap. A clip from 2.0 s lasting 0.5 s allows the next from 2.51 s, given the 10
            // ms gap.
            var clips = lane.OrderBy(c => c.Start).ToArray();
            Assert.NotEmpty(clips);
            Assert.All(clips, c => Assert.InRange(c.Start + c.Duration, 0.5, audio.Length));
            for (var i = 1; i < clips.Length; i++)
            {
                Assert.True(clips[i].Start >= clips[i - 1].Start + clips[i - 1].Duration + 0.01, $"Clips overlap at {clips[i].Start} s.");
            }
        }

        var audioTrack = Assert.Single(first.Tracks.OfType<AudioTrack>());
        Assert.Equal(audio.Length, Assert.Single(audioTrack.Clips).Duration, 6);
    }

    [Fact]
    public void EveryBuiltInSongUsesEveryKindOfNoteInTheSongListOrder()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        var notes = NoteKit.Create(world);
        var every = new[] { notes.Tap, notes.Hold, notes.Counter }.Concat(notes.Swipes).ToArray();
        // Flattens the lanes and gives each note definition once. The cast throws if a lane holds
        // a clip that is not a RhythmClip.
        NoteDefinition[] KindsOf(CadvaneAsset song) =>
            song.RhythmClips.SelectMany(l => l).Select(c => ((RhythmClip)c.Content!).BehaviourTemplate.NoteDefinition!).Distinct().ToArray();

        var songs = BuiltInSongs.Create(notes);

        Assert.Equal(new[] { DemoSong.Name, BuiltInSongs.Easy, BuiltInSongs.Hard }, songs.Select(s => s.FullName));
        // Compared as sets, so order and repeats do not matter, but a missing kind fails and so
        // does one outside the kit. The songs must come from the same kit as the expected notes.
        Assert.All(songs, song => Assert.Equal(every.ToHashSet(), KindsOf(song).ToHashSet()));
    }
}
