using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;

namespace Cadvane.Engine.Tests.Audio;

public sealed class SongClockTests
{
    public enum Pattern
    {
        /// <summary>The device takes each buffer when it falls due.</summary>
        Regular,

        /// <summary>Each buffer is taken up to 5 ms late (a busy audio thread).</summary>
        Late,

        /// <summary>Buffers are taken two at a time.</summary>
        Bursty,

        /// <summary>The device runs 0.1 % fast against real time.</summary>
        FastDevice,

        /// <summary>The device runs 0.1 % slow against real time.</summary>
        SlowDevice,

        /// <summary>
        /// A sound server pulling one buffer every 18.6 ms, a little longer than the buffer, and two
        /// when it has fallen a buffer behind: the audio clock saws by a whole buffer.
        /// </summary>
        Saw,
    }

    public static TheoryData<Pattern, int, double, double> CleanPlays => new()
    {
        // pattern, buffer frames at 48 kHz, update interval, largest allowed distance from the heard time
        // (within one update, the uncertainty of when a step happened; plus the device's own jitter)
        { Pattern.Regular, 1024, 0.001, 0.001 },
        { Pattern.Regular, 256, 1 / 240.0, 1 / 240.0 },
        { Pattern.Regular, 2048, 1 / 60.0, 1 / 60.0 },
        { Pattern.Late, 1024, 0.001, 0.006 },
        { Pattern.Bursty, 1024, 0.001, 0.001 },
        { Pattern.FastDevice, 1024, 0.001, 0.0015 },
        { Pattern.SlowDevice, 1024, 0.001, 0.0015 },
    };

    [Theory]
    [MemberData(nameof(CleanPlays))]
    public void CleanPlayFollowsTheHeardTimeNeverRunsBackAndNeverJumps(Pattern pattern, int bufferFrames, double update, double bound)
    {
        var rig = new Rig(bufferFrames, pattern);
        var previous = double.NegativeInfinity;
        var worst = 0.0;
        while (rig.Real < 600)
        {
            rig.Tick(update);
            var now = rig.Clock.Now;
            Assert.True(now >= previous, $"the clock ran back at {rig.Real:0.000} s");
            previous = now;
            if (rig.Real > 2)
            {
                worst = Math.Max(worst, Math.Abs(now - rig.Heard));
            }
        }

        Assert.True(worst <= bound, $"worst distance from the heard time {worst * 1000:0.000} ms");
        Assert.Equal(0, rig.Clock.Snaps);
        Assert.Equal(0, rig.Clock.Holds);
    }

    [Fact]
    public void ADeviceThatSawsByABufferStillGivesASteadyClock()
    {
        // 826 frames: the buffer a sound server widened ours to.
        var rig = new Rig(826, Pattern.Saw);
        var buffer = 826 / 48000.0;
        var window = new Queue<(double Real, double Lead)>();
        var worstChange = 0.0;
        var worstDistance = 0.0;
        while (rig.Real < 60)
        {
            rig.Tick(0.001);
            var lead = rig.Clock.Now - rig.Real;
            if (rig.Real > 3)
            {
                // How far the clock moves against real time within any tenth of a second.
                window.Enqueue((rig.Real, lead));
                while (rig.Real - window.Peek().Real > 0.1)
                {
                    window.Dequeue();
                }

                worstChange = Math.Max(worstChange, Math.Abs(lead - window.Peek().Lead));
                worstDistance = Math.Max(worstDistance, Math.Abs(rig.Clock.Now - rig.Heard));
            }
        }

        Assert.True(worstChange <= 0.001, $"the clock moved {worstChange * 1000:0.000} ms against real time within 0.1 s");
        Assert.True(worstDistance <= buffer, $"worst distance from the heard time {worstDistance * 1000:0.000} ms");
        Assert.Equal(0, rig.Clock.Snaps + rig.Clock.Holds);
    }

    [Fact]
    public void AfterAnHourTheClockAndTheAudioClockAgreeWithinAMillisecond()
    {
        var rig = new Rig(1024, Pattern.Regular);
        while (rig.Real < 3600)
        {
            rig.Tick(0.001);
            _ = rig.Clock.Now;
        }

        Assert.True(Math.Abs(rig.Clock.Now - rig.World.Audio.DspTime) < 0.001);
        Assert.Equal(0, rig.Clock.Snaps);
    }

    [Fact]
    public void ADeviceThatStallsStopsTheClockWithinABufferAndACaughtUpStallSnapsForwardOnce()
    {
        var buffer = 1024 / 48000.0;

        // The device stops for 100 ms, then plays on from where it stopped: the clock waits for it.
        var paused = new Rig(1024, Pattern.Regular);
        paused.RunTo(1.0);
        var before = paused.Clock.Now;
        paused.Stall(0.1, catchUp: false);
        Assert.InRange(paused.Clock.Now - before, 0, buffer + 1e-9);
        paused.RunTo(2.0);
        Assert.Equal(0, paused.Clock.Snaps);
        Assert.Equal(0, paused.Clock.Holds);
        Assert.InRange(paused.Clock.Now - paused.World.Audio.DspTime, -0.002, buffer);

        // The device stops for 100 ms, then takes every buffer it missed at once: one jump forward.
        var caught = new Rig(1024, Pattern.Regular);
        caught.RunTo(1.0);
        caught.Stall(0.1, catchUp: true);
        caught.RunTo(2.0);
        Assert.Equal(1, caught.Clock.Snaps);
        Assert.InRange(caught.Clock.Now - caught.Heard, -0.002, 0.002);
    }

    [Fact]
    public void AReadingThatGoesBackHoldsTheClockUntilTheAudioPassesIt()
    {
        var rig = new Rig(1024, Pattern.Regular);
        rig.RunTo(1.0);
        var shown = rig.Clock.Now;

        // The device now reports 80 ms more latency: the heard time steps back by 80 ms.
        rig.Device.OutputLatency = 0.080;
        rig.Tick(0.001);
        Assert.True(rig.Clock.IsHolding);
        var previous = shown;
        while (rig.Clock.IsHolding)
        {
            rig.Tick(0.001);
            Assert.True(rig.Clock.Now >= previous);
            previous = rig.Clock.Now;
        }

        Assert.InRange(rig.Real, 1.07, 1.11);
        Assert.Equal(1, rig.Clock.Holds);
        rig.RunTo(2.0);
        Assert.InRange(rig.Clock.Now - (rig.World.Audio.DspTime - 0.080), -0.001, 1024 / 48000.0);
    }

    [Theory]
    [InlineData(0.001)]
    [InlineData(1 / 240.0)]
    [InlineData(1 / 60.0)]
    public void AGlidedErrorHalvesInAHalfLifeWhateverTheUpdateRate(double update)
    {
        var rig = new Rig(1024, Pattern.Regular);
        rig.RunTo(1.0, update);

        // 40 ms more latency: an error the clock glides out rather than jumps.
        rig.Device.OutputLatency = 0.040;
        rig.RunTo(1.0 + SongClock.GlideHalfLife, update);
        var error = rig.Clock.Now - (rig.Heard - 0.040);
        Assert.InRange(error, 0.012, 0.026);
        rig.RunTo(3.0, update);
        Assert.InRange(rig.Clock.Now - (rig.Heard - 0.040), -0.0005, update + 0.0005);
        Assert.Equal(0, rig.Clock.Snaps + rig.Clock.Holds);
    }

    [Fact]
    public void ANewDeviceCarriesTheClockOnWithoutAJump()
    {
        var rig = new Rig(1024, Pattern.Regular);
        rig.RunTo(1.0);
        var shown = rig.Clock.Now;
        var next = new ManualAudioDevice(44100, 441);
        rig.World.Audio.UseDevice(next);
        Assert.InRange(rig.Clock.Now - shown, 0, 1e-9);
        next.Advance(10);
        rig.Clock.Observe();
        Assert.True(rig.Clock.Now >= shown);
    }

    /// <summary>A manual device taking its buffers against a manual real-time clock, in a pattern.</summary>
    private sealed class Rig
    {
        private const int c_Rate = 48000;
        private readonly Pattern m_Pattern;
        private readonly ManualClock m_Real;
        private readonly double m_Buffer;
        private readonly Random m_Random = new(7);
        private double m_PlayedDeficit;
        private double m_NextLateness;
        private double m_NextPull;

        public Rig(int bufferFrames, Pattern pattern)
        {
            m_Real = new ManualClock();
            World = new World(new WorldOptions { Clock = m_Real, RethrowFailures = true });
            Device = new ManualAudioDevice(c_Rate, bufferFrames);
            World.Audio.UseDevice(Device);
            m_Pattern = pattern;
            m_Buffer = bufferFrames / (double)c_Rate;
        }

        public World World { get; }

        public ManualAudioDevice Device { get; }

        public SongClock Clock => World.Audio.SongClock;

        public double Real => m_Real.Now;

        /// <summary>Where the device's audio really is now (what a perfect clock would show, latency aside).</summary>
        public double Heard => (Rate * Real) - m_PlayedDeficit;

        private double Rate => m_Pattern switch
        {
            Pattern.FastDevice => 1.001,
            Pattern.SlowDevice => 0.999,
            _ => 1.0,
        };

        public void Tick(double dt)
        {
            m_Real.Advance(dt);
            var taken = Device.ConsumedFrames / (double)c_Rate;
            var due = Heard;
            switch (m_Pattern)
            {
                case Pattern.Late:
                    while (taken + m_Buffer <= due - m_NextLateness)
                    {
                        Device.Advance(1);
                        taken += m_Buffer;
                        m_NextLateness = m_Random.NextDouble() * 0.005;
                    }

                    break;
                case Pattern.Bursty:
                    while (taken + (2 * m_Buffer) <= due + 1e-12)
                    {
                        Device.Advance(2);
                        taken += 2 * m_Buffer;
                    }

                    break;
                case Pattern.Saw:
                    while (m_NextPull <= Real)
                    {
                        m_NextPull += 0.0186;
                        var behind = taken + m_Buffer < due;
                        Device.Advance(behind ? 2 : 1);
                        taken += (behind ? 2 : 1) * m_Buffer;
                    }

                    break;
                default:
                    while (taken + m_Buffer <= due + 1e-12)
                    {
                        Device.Advance(1);
                        taken += m_Buffer;
                    }

                    break;
            }

            // As at the start of a frame: the device has pumped, the clock takes note.
            Clock.Observe();
        }

        public void RunTo(double real, double update = 0.001)
        {
            while (Real < real - 1e-9)
            {
                Tick(update);
                _ = Clock.Now;
            }
        }

        /// <summary>The device takes nothing for <paramref name="seconds"/>; after it, it either catches up or plays on late.</summary>
        public void Stall(double seconds, bool catchUp)
        {
            var end = Real + seconds;
            while (Real < end - 1e-9)
            {
                m_Real.Advance(0.001);
                _ = Clock.Now;
            }

            if (!catchUp)
            {
                m_PlayedDeficit += seconds;
            }
        }
    }
}
