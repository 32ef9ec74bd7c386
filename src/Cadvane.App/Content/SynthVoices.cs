namespace Cadvane.App.Content;

/// <summary>
/// The instruments the built-in songs are synthesised with, each mixed into a mono sample buffer
/// at a time in seconds: a pitched-down kick, a noisy snare, a hi-hat, a bass with a few
/// harmonics, a lead tone of chosen brightness and decay, and a rising glide for swipes.
/// </summary>
internal static class SynthVoices
{
    public const int SampleRate = 48000;

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static void Kick(float[] into, double at, float level) => Add(into, at, s_Kick, level);

    public static void Snare(float[] into, double at, ref Noise noise, float level)
    {
        var (start, end) = Span(into, at, 0.22);
        for (var i = start; i < end; i++)
        {
            var k = i - start;
            into[i] += level * ((noise.Next() * s_SnareNoise[k]) + (0.64f * s_SnareBody[k]));
        }
    }

    public static void Hat(float[] into, double at, ref Noise noise, float level)
    {
        var (start, end) = Span(into, at, 0.06);
        var last = 0f;
        for (var i = start; i < end; i++)
        {
            var n = noise.Next();
            into[i] += level * (n - last) * s_HatDecay[i - start];
            last = n;
        }
    }

    public static void Bass(float[] into, double at, double seconds, float frequency, float level)
    {
        var (start, end) = Span(into, at, seconds);
        var wave = new Harmonics(frequency);
        var decay = new Decay(5);
        for (var i = start; i < end; i++)
        {
            var k = i - start;
            var (s1, s2, s3, _) = wave.Next();
            var envelope = MathF.Min(1, k * (200f / SampleRate)) * decay.Next() * MathF.Min(1, (end - i) / 240f);
            into[i] += level * envelope * (s1 + (0.35f * s2) + (0.12f * s3));
        }
    }

    /// <summary>
    /// A tone held for <paramref name="seconds"/> then released: quick attack, exponential decay at
    /// <paramref name="decay"/> per second; <paramref name="bright"/> from 0 (a sine) to 1 (hollow and buzzy).
    /// </summary>
    public static void Tone(float[] into, double at, double seconds, float frequency, float level, float decay, float bright)
    {
        var (start, end) = Span(into, at, seconds + 0.08);
        var held = (int)(seconds * SampleRate);
        var wave = new Harmonics(frequency);
        var fade = new Decay(decay);
        for (var i = start; i < end; i++)
        {
            var k = i - start;
            var (s1, s2, s3, s5) = wave.Next();
            var release = k > held ? MathF.Max(0, 1 - ((k - held) / (0.08f * SampleRate))) : 1;
            var envelope = MathF.Min(1, k * (300f / SampleRate)) * fade.Next() * release;
            into[i] += level * envelope * (s1 + (bright * ((0.45f * s2) + (0.3f * s3) + (0.15f * s5))));
        }
    }

    /// <summary>A glide up (or down) from <paramref name="frequency"/>, for a swipe.</summary>
    public static void Sweep(float[] into, double at, float frequency, float level, bool down)
    {
        var (start, end) = Span(into, at, 0.18);
        var bend = down ? -1.2f : 2.5f;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var phase = 2 * MathF.PI * frequency * (t + (bend * t * t));
            into[i] += level * MathF.Min(1, t * 300) * MathF.Exp(-10 * t) * MathF.Sin(phase);
        }
    }

    /// <summary>Soft clipping, so loud moments round off instead of going past full scale.</summary>
    public static void Master(float[] samples, float drive)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * drive) * 0.9f;
        }
    }

    // The drum sounds are the same at every hit: worked out once.
    private static readonly float[] s_Kick = Table(0.3, t => MathF.Sin(2 * MathF.PI * ((45 * t) + (80 * (1 - MathF.Exp(-30 * t)) / 30))) * MathF.Exp(-9 * t));
    private static readonly float[] s_SnareNoise = Table(0.22, t => MathF.Exp(-22 * t));
    private static readonly float[] s_SnareBody = Table(0.22, t => MathF.Sin(2 * MathF.PI * 185 * t) * MathF.Exp(-30 * t));
    private static readonly float[] s_HatDecay = Table(0.06, t => MathF.Exp(-70 * t));

    private static float[] Table(double seconds, Func<float, float> at)
    {
        var table = new float[(int)(seconds * SampleRate)];
        for (var k = 0; k < table.Length; k++)
        {
            table[k] = at(k / (float)SampleRate);
        }

        return table;
    }

    private static void Add(float[] into, double at, float[] sound, float level)
    {
        var (start, end) = Span(into, at, sound.Length / (double)SampleRate);
        for (var i = start; i < end; i++)
        {
            into[i] += level * sound[i - start];
        }
    }

    private static (int Start, int End) Span(float[] into, double at, double seconds)
    {
        var start = Math.Clamp((int)(at * SampleRate), 0, into.Length);
        return (start, Math.Clamp(start + (int)(seconds * SampleRate), start, into.Length));
    }

    /// <summary>
    /// The first, second, third and fifth harmonic of a sine, sample after sample: one turn of a
    /// phasor (in double, so it keeps its length) and the harmonics by the Chebyshev recurrence.
    /// </summary>
    private struct Harmonics
    {
        private readonly double m_StepCos;
        private readonly double m_StepSin;
        private double m_Cos;
        private double m_Sin;

        public Harmonics(float frequency)
        {
            var step = 2 * Math.PI * frequency / SampleRate;
            m_StepCos = Math.Cos(step);
            m_StepSin = Math.Sin(step);
            m_Cos = 1;
            m_Sin = 0;
        }

        public (float S1, float S2, float S3, float S5) Next()
        {
            var c = m_Cos;
            var s1 = m_Sin;
            var s2 = 2 * c * s1;
            var s3 = (2 * c * s2) - s1;
            var s4 = (2 * c * s3) - s2;
            var s5 = (2 * c * s4) - s3;
            m_Cos = (c * m_StepCos) - (s1 * m_StepSin);
            m_Sin = (s1 * m_StepCos) + (c * m_StepSin);
            return ((float)s1, (float)s2, (float)s3, (float)s5);
        }
    }

    /// <summary>An exponential fall of <c>rate</c> per second, from 1, one sample at a time.</summary>
    private struct Decay
    {
        private readonly double m_Factor;
        private double m_Value;

        public Decay(float rate)
        {
            m_Factor = Math.Exp(-rate / (double)SampleRate);
            m_Value = 1;
        }

        public float Next()
        {
            var value = m_Value;
            m_Value *= m_Factor;
            return (float)value;
        }
    }

    /// <summary>A small xorshift generator giving noise in [-1, 1] from a fixed seed.</summary>
    public struct Noise
    {
        private uint m_State;

        public Noise(uint seed)
        {
            m_State = seed == 0 ? 1u : seed;
        }

        public float Next()
        {
            m_State ^= m_State << 13;
            m_State ^= m_State >> 17;
            m_State ^= m_State << 5;
            return (m_State / (float)uint.MaxValue * 2) - 1;
        }
    }
}
