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

    public static void Kick(float[] into, double at, float level)
    {
        var (start, end) = Span(into, at, 0.3);
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var phase = 2 * MathF.PI * ((45 * t) + (80 * (1 - MathF.Exp(-30 * t)) / 30));
            into[i] += level * MathF.Sin(phase) * MathF.Exp(-9 * t);
        }
    }

    public static void Snare(float[] into, double at, ref Noise noise, float level)
    {
        var (start, end) = Span(into, at, 0.22);
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var body = MathF.Sin(2 * MathF.PI * 185 * t) * MathF.Exp(-30 * t);
            into[i] += level * ((noise.Next() * MathF.Exp(-22 * t)) + (0.64f * body));
        }
    }

    public static void Hat(float[] into, double at, ref Noise noise, float level)
    {
        var (start, end) = Span(into, at, 0.06);
        var last = 0f;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var n = noise.Next();
            into[i] += level * (n - last) * MathF.Exp(-70 * t);
            last = n;
        }
    }

    public static void Bass(float[] into, double at, double seconds, float frequency, float level)
    {
        var (start, end) = Span(into, at, seconds);
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var w = 2 * MathF.PI * frequency * t;
            var envelope = MathF.Min(1, t * 200) * MathF.Exp(-5 * t) * MathF.Min(1, (end - i) / 240f);
            into[i] += level * envelope * (MathF.Sin(w) + (0.35f * MathF.Sin(2 * w)) + (0.12f * MathF.Sin(3 * w)));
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
        for (var i = start; i < end; i++)
        {
            var k = i - start;
            var t = k / (float)SampleRate;
            var w = 2 * MathF.PI * frequency * t;
            var release = k > held ? MathF.Max(0, 1 - ((k - held) / (0.08f * SampleRate))) : 1;
            var envelope = MathF.Min(1, t * 300) * MathF.Exp(-decay * t) * release;
            var wave = MathF.Sin(w) + (bright * ((0.45f * MathF.Sin(2 * w)) + (0.3f * MathF.Sin(3 * w)) + (0.15f * MathF.Sin(5 * w))));
            into[i] += level * envelope * wave;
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

    private static (int Start, int End) Span(float[] into, double at, double seconds)
    {
        var start = Math.Clamp((int)(at * SampleRate), 0, into.Length);
        return (start, Math.Clamp(start + (int)(seconds * SampleRate), start, into.Length));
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
