/*
 * Plays the same clip in two worlds, one whose manual device mixes each buffer and one whose
 * SilentAudioDevice is pumped after its clock moves on by the same 512 frames, and compares state
 * and position after every buffer.
 */
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using static Cadvane.Engine.Tests.Audio.AudioTestKit;

namespace Cadvane.Engine.Tests.Audio;

public sealed class SilentAdvanceTests
{
    [Theory]
    [InlineData(false, 1.0)] // plays to its end and stops inside a buffer
    [InlineData(true, 1.0)] // loops round inside a buffer
    [InlineData(false, 0.75)] // stretched: still mixed
    public void Advancing_without_mixing_moves_a_source_exactly_as_mixing_does(bool loop, double rate)
    {
        var (mixed, mixedDevice) = ManualWorld();
        // 22187 frames last about 94.3 buffers at rate 1 and 125.8 at 0.75, so the end falls
        // inside a buffer and before the 150th.
        var mixedSource = Source(mixed, Ramp(22050 + 137, 22050), loop);
        var advanced = new World(new WorldOptions { Clock = new ManualClock() });
        var clock = (ManualClock)advanced.Clock;
        var silent = new SilentAudioDevice(clock);
        advanced.Audio.UseDevice(silent);
        var advancedSource = Source(advanced, Ramp(22050 + 137, 22050), loop);
        foreach (var source in new[] { mixedSource, advancedSource })
        {
            source.PlaybackRate = rate;
            source.Play();
        }

        // 150 buffers of 512 frames at 48 kHz: 1.6 s, past the clip's 1.006 s.
        for (var buffer = 0; buffer < 150; buffer++)
        {
            mixedDevice.Advance(1);
            clock.Advance(512 / 48000.0);
            silent.Pump();
            // Compared without tolerance, so even a rounding difference between the two paths
            // fails.
            Assert.Equal((mixedSource.IsPlaying, mixedSource.Time), (advancedSource.IsPlaying, advancedSource.Time));
        }

        Assert.Equal(loop, advancedSource.IsPlaying);
    }
}
