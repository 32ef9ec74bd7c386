/*
 * Checks one-shot effects scheduled at a stream time, using a device advanced by hand so that each
 * mixed sample can be predicted. One test joins four stereo buffers and compares every frame with
 * music plus effect; the other repeats scheduling and mixing and demands zero allocated bytes.
 */
using Cadvane.Engine.Audio;
using static Cadvane.Engine.Tests.Audio.AudioTestKit;

namespace Cadvane.Engine.Tests.Audio;

public sealed class EffectMixTests
{
    [Theory]
    [InlineData(100, 100)] // a moment in the buffer mixed next: at its own frame
    [InlineData(500, 500)] // running into the following buffer
    [InlineData(-300, 0)] // a moment already mixed: at the next buffer's start
    public void AnEffectStartsAtItsFrameOfTheStreamAtTheMixersVolumes(int framesAhead, int expectedFrame)
    {
        var (world, device) = ManualWorld();
        device.Advance(3);
        var mixer = world.Audio.Mixer;
        mixer.MasterVolume = 0.8f;
        mixer.EffectsVolume = 0.5f;
        mixer.MusicVolume = 0.25f;
        var music = Source(world, Constant(0.1f, 48000));
        music.Play();

        // Measured from the end of the three buffers already mixed, so frame 0 of the collected
        // stream is the next frame to be mixed.
        var streamTime = world.Audio.DspTime + (framesAhead / 48000.0);
        world.Audio.PlayEffectAt(Ramp(1000, 48000), 0.5f, streamTime);
        var stream = new List<float>();
        for (var b = 0; b < 4; b++)
        {
            device.Advance(1);
            stream.AddRange(device.LastBuffer.ToArray());
        }

        var musicLevel = 0.1f * 0.25f * 0.8f;
        for (var f = 0; f < 2048; f++)
        {
            var k = f - expectedFrame;
            // The factors are the effect's own volume, the effects volume and the master volume.
            // With a start at 500, frame 600 has k = 100 and expects 0.1 * 0.5 * 0.5 * 0.8 = 0.02.
            var effect = k is >= 0 and < 1000 ? k / 1000f * 0.5f * 0.5f * 0.8f : 0f;
            Assert.Equal(musicLevel + effect, stream[2 * f], 5);
            Assert.Equal(musicLevel + effect, stream[(2 * f) + 1], 5);
        }

        Assert.Equal(0, mixer.PendingEffects);
    }

    [Fact]
    public void SchedulingAndMixingEffectsAllocateNothing()
    {
        var (world, device) = ManualWorld();
        var clip = Constant(0.2f, 300);
        // One effect is played before measuring, so that first-use allocations are not counted.
        world.Audio.PlayEffectAt(clip, 1f, world.Audio.DspTime);
        device.Advance(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            world.Audio.PlayEffectAt(clip, 1f, world.Audio.DspTime + 0.001);
            device.Advance(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
