/*
 * Checks how the audio clock, DspTime, follows the frames its device consumes, in whole buffers
 * only. A manual device moves when Advance is called, while the default silent device is driven by
 * the world's steps. Changing device must keep the time already reached.
 */
using Cadvane.Engine.Audio;

namespace Cadvane.Engine.Tests.Audio;

public sealed class AudioClockTests
{
    private const double c_Buffer = 512 / 48000.0;

    [Fact]
    public void ManualDeviceMovesTheClockOnlyByWholeBuffersItIsAdvanced()
    {
        var (world, runner) = TestWorld.Create();
        var device = new ManualAudioDevice(48000, 512, 2);
        world.Audio.UseDevice(device);

        // These 80 ms would be seven whole buffers on the silent device; here they must move
        // nothing.
        runner.Steps(5, 0.016);
        Assert.Equal(0.0, world.Audio.DspTime);

        device.Advance(3);
        Assert.Equal(3 * 512, device.ConsumedFrames);
        Assert.Equal(3 * c_Buffer, world.Audio.DspTime, 12);
    }

    [Fact]
    public void DefaultSilentDeviceOnTheWorldClockConsumesTheWholeBuffersThatHaveElapsed()
    {
        var (world, runner) = TestWorld.Create();
        Assert.IsType<SilentAudioDevice>(world.Audio.Device);
        Assert.Equal(48000, world.Audio.SampleRate);
        Assert.Equal(512, world.Audio.Device.BufferFrames);

        // Elapsed frames after each step: 192, 960, 1728, 1800, 6600, 7392, then exactly 7680 = 15 buffers.
        var steps = new[] { 0.004, 0.016, 0.016, 0.0015, 0.1, 0.0165, 0.006 };
        // Part buffers carry over: the first step leaves 192 frames waiting, the second brings
        // them to 960, which gives one buffer and leaves 448.
        var wholeBuffers = new[] { 0, 1, 3, 3, 12, 14, 15 };
        for (var i = 0; i < steps.Length; i++)
        {
            runner.Step(steps[i]);
            Assert.Equal(wholeBuffers[i] * c_Buffer, world.Audio.DspTime, 12);
        }
    }

    [Fact]
    public void ChangingDeviceCarriesTheClockOnAndStopsPumpingTheOldDevice()
    {
        var (world, runner) = TestWorld.Create();
        runner.Step(0.1); // 4800 frames: 9 whole buffers
        Assert.Equal(9 * c_Buffer, world.Audio.DspTime, 12);

        var silent = (SilentAudioDevice)world.Audio.Device;
        var manual = new ManualAudioDevice(44100, 441, 2);
        world.Audio.UseDevice(manual);
        runner.Step(0.5);
        // The half second just stepped must not reach the replaced device, so its count stays at
        // nine buffers.
        Assert.Equal(9 * 512, silent.ConsumedFrames);
        Assert.Equal(9 * c_Buffer, world.Audio.DspTime, 12);

        manual.Advance(10);
        // Ten buffers of 441 frames at 44100 Hz are 0.1 s, added to the old device's time at the
        // new rate.
        Assert.Equal((9 * c_Buffer) + 0.1, world.Audio.DspTime, 12);
        Assert.Equal(44100, world.Audio.SampleRate);
    }
}
