namespace Cadvane.Engine.Audio;

/// <summary>
/// Plays a clip faster or slower with its pitch kept, by waveform-similarity overlap-add: the
/// output is built from Hann-windowed grains of about 40 ms laid half a grain apart; each grain is
/// read from the clip at the resampling step (so the pitch stays), but successive grains start
/// <see cref="Rate"/> half-grains of clip apart, and each start is nudged (within a quarter grain)
/// to where the clip best continues the previous grain, so the overlaps add up in phase.
///
/// It streams: <see cref="Render"/> fills whatever buffer the mixer asks for, carrying the
/// half-finished grain over to the next call. Buffers are sized once per device layout, so steady
/// playing allocates nothing.
/// </summary>
public sealed class TimeStretch
{
    /// <summary>Seconds per grain.</summary>
    public const double GrainSeconds = 0.040;

    public const double MinRate = 0.5;

    public const double MaxRate = 2.0;

    private int m_Channels;
    private int m_DeviceRate;
    private int m_Grain;
    private int m_Hop;
    private int m_Search;
    private float[] m_Window = Array.Empty<float>();
    private float[] m_Sum = Array.Empty<float>();
    private float[] m_Frame = Array.Empty<float>();
    private float[] m_Natural = Array.Empty<float>();
    private float[] m_Span = Array.Empty<float>();

    private bool m_Primed;
    private double m_Start;
    private long m_Emitted;
    private double m_Rate = 1;
    private double m_StepCache;
    private double m_NextGrain;
    private double m_LastGrain;
    private int m_Ready;
    private int m_ReadIndex;

    /// <summary>Clip seconds per second of output, clamped to <see cref="MinRate"/>..<see cref="MaxRate"/>.</summary>
    public double Rate
    {
        get => m_Rate;
        set
        {
            var rate = double.IsFinite(value) ? Math.Clamp(value, MinRate, MaxRate) : 1;
            if (rate != m_Rate)
            {
                // Keep the heard position; later output advances at the new rate.
                m_Start = m_Start + (m_Emitted * m_StepCache * m_Rate);
                m_Emitted = 0;
                m_Rate = rate;
            }
        }
    }

    /// <summary>The clip frame now being played, between the grains that make it.</summary>
    public double Position => m_Start + (m_Emitted * m_StepCache * m_Rate);

    /// <summary>Starts afresh at clip frame <paramref name="frame"/>: the next render fades nothing in.</summary>
    public void Seek(double frame)
    {
        m_Start = frame;
        m_Emitted = 0;
        m_Primed = false;
    }

    /// <summary>
    /// Adds the next frames of <paramref name="clip"/> into <paramref name="output"/> (interleaved,
    /// <paramref name="channels"/> per frame, at <paramref name="deviceRate"/>), scaled by
    /// <paramref name="volume"/>. Returns false once the clip has ended (when not looping).
    /// </summary>
    public bool Render(AudioClip clip, Span<float> output, int channels, int deviceRate, float volume, bool loop)
    {
        if (channels != m_Channels || deviceRate != m_DeviceRate)
        {
            Configure(channels, deviceRate);
        }

        var step = clip.SampleRate / (double)deviceRate;
        if (step != m_StepCache)
        {
            m_Start = Position;
            m_Emitted = 0;
            m_StepCache = step;
            m_Primed = false;
        }

        var frames = clip.FrameCount;
        var outFrames = output.Length / channels;
        for (var f = 0; f < outFrames; f++)
        {
            var position = Position;
            if (position >= frames)
            {
                if (!loop)
                {
                    return false;
                }

                Seek(position % frames);
            }

            if (!m_Primed)
            {
                Prime(clip, loop);
            }

            if (m_ReadIndex >= m_Ready)
            {
                NextGrain(clip, loop);
            }

            var o = f * channels;
            var s = m_ReadIndex * channels;
            for (var c = 0; c < channels; c++)
            {
                output[o + c] += m_Sum[s + c] * volume;
            }

            m_ReadIndex++;
            m_Emitted++;
        }

        return true;
    }

    private void Configure(int channels, int deviceRate)
    {
        m_Channels = channels;
        m_DeviceRate = deviceRate;
        m_Hop = Math.Max(8, (int)Math.Round(GrainSeconds * deviceRate / 2));
        m_Grain = m_Hop * 2;
        m_Search = m_Hop / 2;
        m_Window = new float[m_Grain];
        for (var i = 0; i < m_Grain; i++)
        {
            // Periodic Hann: windows half a grain apart sum to exactly one.
            m_Window[i] = (float)(0.5 - (0.5 * Math.Cos(2 * Math.PI * i / m_Grain)));
        }

        m_Sum = new float[m_Grain * channels];
        m_Frame = new float[channels];
        m_Natural = new float[m_Hop / 2];
        m_Span = new float[(2 * m_Search) + m_Hop + 1];
        m_Primed = false;
    }

    // The grain before the start fills the first half-grain's other half, so output begins at full level.
    private void Prime(AudioClip clip, bool loop)
    {
        Array.Clear(m_Sum);
        var advance = m_Hop * m_StepCache * m_Rate;
        m_LastGrain = m_Start - advance;
        AddGrain(clip, m_LastGrain, loop);
        Shift();
        m_NextGrain = m_Start;
        m_Primed = true;
        NextGrain(clip, loop);
        m_ReadIndex = 0;
    }

    private void NextGrain(AudioClip clip, bool loop)
    {
        if (m_ReadIndex >= m_Ready && m_Ready > 0)
        {
            Shift();
        }

        var nominal = m_NextGrain;
        var start = m_Rate == 1 ? nominal : BestStart(clip, nominal, m_LastGrain + (m_Hop * m_StepCache), loop);
        AddGrain(clip, start, loop);
        m_LastGrain = start;
        m_NextGrain = nominal + (m_Hop * m_StepCache * m_Rate);
        m_Ready = m_Hop;
        m_ReadIndex = 0;
    }

    // Moves the unfinished half of the sum to the front and clears the back.
    private void Shift()
    {
        var half = m_Hop * m_Channels;
        Array.Copy(m_Sum, half, m_Sum, 0, m_Sum.Length - half);
        Array.Clear(m_Sum, m_Sum.Length - half, half);
        m_Ready = 0;
    }

    private void AddGrain(AudioClip clip, double start, bool loop)
    {
        for (var i = 0; i < m_Grain; i++)
        {
            Read(clip, start + (i * m_StepCache), loop, m_Frame);
            var w = m_Window[i];
            var o = i * m_Channels;
            for (var c = 0; c < m_Channels; c++)
            {
                m_Sum[o + c] += m_Frame[c] * w;
            }
        }
    }

    // The start near the nominal one whose first half-grain best matches how the previous grain's
    // clip would have gone on (normalised cross-correlation of the first channel, every other
    // frame). Both signals are read once into buffers, so the search itself is plain sums.
    private double BestStart(AudioClip clip, double nominal, double natural, bool loop)
    {
        var step = m_StepCache;
        for (var i = 0; i < m_Natural.Length; i++)
        {
            m_Natural[i] = Sample0(clip, natural + (2 * i * step), loop);
        }

        var origin = nominal - (m_Search * step);
        for (var i = 0; i < m_Span.Length; i++)
        {
            m_Span[i] = Sample0(clip, origin + (i * step), loop);
        }

        var best = m_Search;
        var bestScore = double.NegativeInfinity;
        for (var d = 0; d <= 2 * m_Search; d += 2)
        {
            double dot = 0;
            double energy = 1e-9;
            for (var i = 0; i < m_Natural.Length; i++)
            {
                var a = m_Span[d + (2 * i)];
                dot += a * m_Natural[i];
                energy += a * a;
            }

            var score = dot / Math.Sqrt(energy);
            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }

        return origin + (best * step);
    }

    private static float Sample0(AudioClip clip, double position, bool loop)
    {
        var samples = clip.RawSamples;
        var frames = clip.FrameCount;
        if (!Wrap(ref position, frames, loop))
        {
            return 0;
        }

        var i0 = (int)position;
        var i1 = i0 + 1 >= frames ? (loop ? 0 : i0) : i0 + 1;
        var fraction = (float)(position - i0);
        var ch = clip.Channels;
        var s0 = samples[i0 * ch];
        return s0 + ((samples[i1 * ch] - s0) * fraction);
    }

    // One device frame at a fractional clip position: the mixer's channel rules, linear interpolation, silence outside the clip.
    private void Read(AudioClip clip, double position, bool loop, float[] frame)
    {
        var frames = clip.FrameCount;
        if (!Wrap(ref position, frames, loop))
        {
            Array.Clear(frame);
            return;
        }

        var samples = clip.RawSamples;
        var clipChannels = clip.Channels;
        var i0 = (int)position;
        var i1 = i0 + 1 >= frames ? (loop ? 0 : i0) : i0 + 1;
        var fraction = (float)(position - i0);
        var a = i0 * clipChannels;
        var b = i1 * clipChannels;
        for (var c = 0; c < m_Channels; c++)
        {
            float s0;
            float s1;
            if (clipChannels == m_Channels || (clipChannels > 1 && m_Channels > 1))
            {
                var k = c % clipChannels;
                s0 = samples[a + k];
                s1 = samples[b + k];
            }
            else if (clipChannels == 1)
            {
                s0 = samples[a];
                s1 = samples[b];
            }
            else
            {
                s0 = Average(samples, a, clipChannels);
                s1 = Average(samples, b, clipChannels);
            }

            frame[c] = s0 + ((s1 - s0) * fraction);
        }
    }

    private static bool Wrap(ref double position, int frames, bool loop)
    {
        if (position >= 0 && position < frames)
        {
            return true;
        }

        if (!loop || frames == 0)
        {
            return false;
        }

        position %= frames;
        if (position < 0)
        {
            position += frames;
        }

        return true;
    }

    private static float Average(float[] samples, int start, int count)
    {
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            sum += samples[start + i];
        }

        return sum / count;
    }
}
