/*
 * Checks TimeStretch, which changes how fast a clip plays while keeping its pitch, both directly
 * and through a source's PlaybackRate. RenderAll pulls a whole clip through the stretch in small
 * buffers and trims the last one. The tests feed it sines from Sine and measure the output with
 * RisingCrossings and Goertzel for pitch and Rms for level, since stretched samples cannot be
 * compared one by one; only at rate 1 must the output match the input.
 */
using Cadvane.Engine.Audio;
using static Cadvane.Engine.Tests.Audio.AudioTestKit;

namespace Cadvane.Engine.Tests.Audio;

public sealed class TimeStretchTests
{
    private const int c_Rate = 48000;

    [Theory]
    [InlineData(1.5, 1, 48000)]
    [InlineData(0.5, 1, 48000)]
    [InlineData(2.0, 2, 44100)]
    [InlineData(0.75, 2, 48000)]
    public void ASineKeepsItsPitchAndLastsItsLengthOverTheRate(double rate, int channels, int clipRate)
    {
        var clip = Sine(440, 3.0, clipRate, channels);
        var output = RenderAll(clip, rate, channels);

        var seconds = output.Length / (double)channels / c_Rate;
        // At rate 1.5 the three seconds must come out as two, give or take 30 ms.
        Assert.InRange(seconds, (3.0 / rate) - 0.03, (3.0 / rate) + 0.03);

        // Away from the ends: the tone is 440 Hz, and its level holds (grains add up in phase).
        var middle = Channel(output, channels, 0).AsSpan((int)(0.2 * c_Rate), (int)(seconds * c_Rate) - (int)(0.4 * c_Rate));
        // One rising crossing per cycle, so crossings per second are the pitch. Plain resampling
        // at rate 1.5 would give 660 here.
        Assert.InRange(RisingCrossings(middle) / (middle.Length / (double)c_Rate), 437, 443);
        Assert.True(Goertzel(middle, 440) > 20 * Goertzel(middle, 400), "440 Hz dominates 400 Hz");
        Assert.True(Goertzel(middle, 440) > 20 * Goertzel(middle, 480), "440 Hz dominates 480 Hz");
        // A sine of peak 0.5 has an RMS of 0.5 * 0.707, about 0.354; 10 % either way is allowed.
        Assert.InRange(Rms(middle), 0.5 * 0.707 * 0.9, 0.5 * 0.707 * 1.1);
    }

    [Fact]
    public void AtRateOneTheOutputIsTheInput()
    {
        var clip = Sine(440, 1.0, c_Rate, 1);
        var output = RenderAll(clip, 1.0, 1);

        Assert.Equal(clip.FrameCount, output.Length);
        for (var i = 0; i < output.Length; i++)
        {
            Assert.Equal(clip.Samples[i], output[i], 1e-5f);
        }
    }

    [Fact]
    public void ASourceAtARatePlaysThroughTheStretchAndMovesOnByRateSecondsPerSecond()
    {
        var (world, device) = ManualWorld();
        var source = Source(world, Sine(440, 10, c_Rate, 1));
        source.PlaybackRate = 1.5;
        source.PlayFrom(2.0);

        device.Advance(200);
        var mixed = 200 * 512 / (double)c_Rate;
        // 200 buffers last 2.133 s, which at rate 1.5 is 3.2 s of clip: from 2.0 to 5.2, well
        // inside its ten seconds.
        Assert.Equal(2.0 + (1.5 * mixed), source.Time, 6);
        Assert.True(source.IsPlaying);
        Assert.Contains(device.LastBuffer.ToArray(), s => MathF.Abs(s) > 0.4f);

        // Back to rate 1 from the same place; the stretch no longer plays.
        var before = source.Time;
        source.PlaybackRate = 1;
        device.Advance(10);
        Assert.Equal(before + (10 * 512 / (double)c_Rate), source.Time, 6);

        source.PlaybackRate = 99;
        // The setter clamps to the maximum instead of refusing the value.
        Assert.Equal(TimeStretch.MaxRate, source.PlaybackRate);
    }

    [Fact]
    public void RenderingInSteadyStateAllocatesNothing()
    {
        var stretch = new TimeStretch { Rate = 1.5 };
        var clip = Sine(440, 30, c_Rate, 2);
        var buffer = new float[1024];
        // The first call may set up working buffers, so it stays outside the measurement. The 200
        // calls after it use about 3.2 s of the 30 s clip and never reach its end.
        stretch.Render(clip, buffer, 2, c_Rate, 1f, loop: false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            stretch.Render(clip, buffer, 2, c_Rate, 1f, loop: false);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static float[] RenderAll(AudioClip clip, double rate, int channels)
    {
        var stretch = new TimeStretch { Rate = rate };
        var all = new List<float>();
        var buffer = new float[480 * channels];
        var frames = 0;
        while (true)
        {
            Array.Clear(buffer);
            // Read before Render moves it, because the tail of the last buffer is counted from
            // here.
            var before = stretch.Position;
            var more = stretch.Render(clip, buffer, channels, c_Rate, 1f, loop: false);
            if (!more)
            {
                // The last buffer holds frames up to the clip's end.
                var step = clip.SampleRate / (double)c_Rate * rate;
                // step is clip frames per output frame. At 44100 Hz and rate 2 it is 1.8375, so
                // 500 clip frames left give 273 output frames; the rest of the buffer lies past
                // the end and is dropped.
                var tail = (int)Math.Ceiling((clip.FrameCount - before) / step);
                all.AddRange(buffer.AsSpan(0, Math.Clamp(tail, 0, 480) * channels).ToArray());
                break;
            }

            all.AddRange(buffer);
            frames += 480;
            // Turns a stretch that never reports its end into a failure after 60 s of output
            // instead of an endless loop.
            Assert.True(frames < c_Rate * 60, "the stretch ends");
        }

        return all.ToArray();
    }

    private static AudioClip Sine(double hz, double seconds, int sampleRate, int channels)
    {
        var frames = (int)(seconds * sampleRate);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                samples[(i * channels) + c] = 0.5f * (float)Math.Sin(2 * Math.PI * hz * i / sampleRate);
            }
        }

        return AudioClip.FromSamples("sine", samples, channels, sampleRate);
    }

    private static float[] Channel(float[] interleaved, int channels, int channel)
    {
        var result = new float[interleaved.Length / channels];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = interleaved[(i * channels) + channel];
        }

        return result;
    }

    private static int RisingCrossings(ReadOnlySpan<float> s)
    {
        var count = 0;
        for (var i = 1; i < s.Length; i++)
        {
            // Zero counts as risen, so -0.1, 0, 0.1 is one crossing and not two.
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The Goertzel recurrence gives the strength of a single frequency without a full transform.
    /// Dividing by the length makes spans comparable: a sine of peak 0.5 at hz gives about 0.25. An
    /// empty span gives NaN.
    /// </summary>
    private static double Goertzel(ReadOnlySpan<float> s, double hz)
    {
        var w = 2 * Math.PI * hz / c_Rate;
        var k = 2 * Math.Cos(w);
        double q1 = 0, q2 = 0;
        foreach (var x in s)
        {
            var q0 = (k * q1) - q2 + x;
            q2 = q1;
            q1 = q0;
        }

        return Math.Sqrt((q1 * q1) + (q2 * q2) - (k * q1 * q2)) / s.Length;
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s)
        {
            sum += x * x;
        }

        return Math.Sqrt(sum / s.Length);
    }
}
