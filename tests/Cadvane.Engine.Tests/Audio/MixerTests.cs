/*
 * Tests the mixer through a device that mixes one 512-frame stereo buffer at 48 kHz per step. Each
 * test sets up sources, advances the device, then compares LastBuffer with samples worked out by
 * hand and source.Time with the number of buffers mixed. Because nothing moves until Advance is
 * called, positions can be checked to a fraction of a frame. The default device is covered
 * separately by stepping a world's frames, and the last test checks that steady mixing does not
 * allocate.
 */
using Cadvane.Engine.Audio;
using static Cadvane.Engine.Tests.Audio.AudioTestKit;

namespace Cadvane.Engine.Tests.Audio;

public sealed class MixerTests
{
    private const double c_Buffer = 512 / 48000.0;

    [Fact]
    public void PlayingSourcesAreSummedWithTheirVolumesAndMonoGoesToBothChannels()
    {
        var (world, device) = ManualWorld();
        var mono = Source(world, Constant(0.25f, 48000));
        // Two frames that loop 256 times within a buffer. At volume 0.5 they give 0.25 left and
        // -0.25 right, so with the mono 0.25 the left side sums to 0.5 and the right cancels to 0.
        var stereo = Source(world, AudioClip.FromSamples("lr", new[] { 0.5f, -0.5f, 0.5f, -0.5f }, 2, 48000), loop: true, volume: 0.5f);
        var idle = Source(world, Constant(0.9f, 48000));
        mono.Play();
        stereo.Play();

        device.Advance(1);

        var buffer = device.LastBuffer;
        for (var i = 0; i < buffer.Length; i += 2)
        {
            Assert.Equal(0.25f + 0.25f, buffer[i], 6);
            Assert.Equal(0.25f - 0.25f, buffer[i + 1], 6);
        }

        Assert.False(idle.IsPlaying);
        // The idle source counts too: a source belongs to the mixer before it is ever played.
        Assert.Equal(3, world.Audio.Mixer.SourceCount);
    }

    [Fact]
    public void ClipAtAnotherRatePlaysAtItsOwnSpeedWithInterpolatedSamples()
    {
        var (world, device) = ManualWorld();
        var clip = Ramp(44100, 22050); // two seconds
        var source = Source(world, clip);
        source.Play();

        device.Advance(1);
        var buffer = device.LastBuffer;
        for (var k = 0; k < 512; k++)
        {
            // Device frame k reads clip frame k * 22050 / 48000, between two ramp samples.
            var expected = (float)(k * (22050 / 48000.0) / 44100);
            // Linear interpolation on a ramp is exact, so the fractional position gives the value
            // directly: frame 100 reads position 45.9375 and expects 45.9375 / 44100, about
            // 0.00104.
            Assert.Equal(expected, buffer[2 * k], 1e-6f);
        }

        device.Advance(99);
        Assert.Equal(100 * c_Buffer, source.Time, 9);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtTheEndOfItsClipASourceWrapsWhenLoopingAndElseStopsAndRewinds(bool loop)
    {
        var (world, device) = ManualWorld();
        var source = Source(world, Constant(1f, 1000), loop);
        source.Play();

        device.Advance(2); // 1024 frames of a 1000-frame clip
        var buffer = device.LastBuffer;
        // The second buffer starts at clip frame 512, so its frame 487 is clip frame 999, the last
        // one, and frame 488 is the first after the end.
        Assert.Equal(1f, buffer[2 * 487]); // clip frame 999
        Assert.Equal(loop ? 1f : 0f, buffer[2 * 488]);
        Assert.Equal(loop, source.IsPlaying);
        // 1024 - 1000 = 24 frames of the buffer already belong to the next pass, so a loop must
        // carry them over and not restart at the buffer's edge.
        Assert.Equal(loop ? 24 / 48000.0 : 0.0, source.Time, 12);

        device.Advance(1);
        Assert.Equal(loop ? (24 + 512) / 48000.0 : 0.0, source.Time, 12);
    }

    [Fact]
    public void GlobalPauseSilencesEverySourceAndHoldsPositionsWhileTheClockRunsOn()
    {
        var (world, device) = ManualWorld();
        var source = Source(world, Constant(0.5f, 48000));
        source.Play();
        device.Advance(2);

        world.Audio.Paused = true;
        device.Advance(3);
        Assert.All(device.LastBuffer.ToArray(), s => Assert.Equal(0f, s));
        Assert.Equal(2 * c_Buffer, source.Time, 12);
        // The clock counts all five buffers, while the source keeps the two it was heard in. It
        // also still reports playing, unlike after its own Pause.
        Assert.Equal(5 * c_Buffer, world.Audio.DspTime, 12);
        Assert.True(source.IsPlaying);

        world.Audio.Paused = false;
        device.Advance(1);
        Assert.Equal(0.5f, device.LastBuffer[0]);
        Assert.Equal(3 * c_Buffer, source.Time, 12);
    }

    [Fact]
    public void PlayFromSeekingAndPausingKeepThePositionOfTheSource()
    {
        var (world, device) = ManualWorld();
        // Sample n is n / 48000, so a sample's value equals its position in seconds, and the first
        // sample of a buffer shows where reading began.
        var clip = Ramp(48000, 48000);
        var source = Source(world, clip);

        source.PlayFrom(0.5);
        device.Advance(1);
        Assert.Equal(0.5f, device.LastBuffer[0], 6);
        Assert.Equal(0.5 + c_Buffer, source.Time, 12);

        source.Pause();
        device.Advance(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, device.LastBuffer[0]);
        Assert.Equal(0.5 + c_Buffer, source.Time, 12);

        source.UnPause();
        device.Advance(1);
        Assert.Equal((float)(0.5 + c_Buffer), device.LastBuffer[0], 6);

        source.Time = 0.25; // seeks while playing
        device.Advance(1);
        Assert.Equal(0.25f, device.LastBuffer[0], 6);

        // Stop rewinds to zero, where Pause above kept the position.
        source.Stop();
        Assert.Equal(0.0, source.Time);
        source.Time = 0.75; // a stopped source keeps it for the next play
        source.Play();
        device.Advance(1);
        Assert.Equal(0.75f, device.LastBuffer[0], 6);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy object")]
    [InlineData("destroy source")]
    public void ASourceThatIsDeactivatedOrDestroyedStopsContributing(string how)
    {
        var (world, device) = ManualWorld();
        var source = Source(world, Constant(0.5f, 48000));
        source.Play();
        device.Advance(1);
        Assert.Equal(0.5f, device.LastBuffer[0]);

        switch (how)
        {
            case "deactivate":
                source.Owner.Deactivate();
                break;
            case "destroy object":
                world.Destroy(source.Owner);
                break;
            default:
                world.Destroy(source);
                break;
        }

        device.Advance(1);
        Assert.All(device.LastBuffer.ToArray(), s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
        // All three ways must take the source out of the mixer, not merely silence it.
        Assert.Equal(0, world.Audio.Mixer.SourceCount);
    }

    [Fact]
    public void TheDefaultDeviceMovesSourcesAsTheWorldStepsFrames()
    {
        var (world, runner) = TestWorld.Create();
        var source = Source(world, Ramp(96000, 48000));
        source.Play();
        runner.Steps(30, 1.0 / 60);

        // 30 steps make 0.5 s; the lower bound lets the device trail the world a little. The clip
        // lasts two seconds, so the source cannot end first.
        Assert.True(world.Audio.DspTime > 0.45);
        Assert.Equal(world.Audio.DspTime, source.Time, 9);
    }

    [Fact]
    public void MixingAllocatesNothing()
    {
        var (world, device) = ManualWorld();
        // 4000 frames at 22050 Hz last about 17 buffers, so the 20 below pass the first wrap. The
        // other source lasts one second, longer than all 70 buffers, and so plays throughout the
        // measurement.
        Source(world, Ramp(4000, 22050), loop: true).Play();
        Source(world, Constant(0.1f, 48000, channels: 2)).Play();

        // Steady state: past the first buffers and the loop's first wrap.
        device.Advance(20);

        var before = GC.GetAllocatedBytesForCurrentThread();
        device.Advance(50);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
