/*
 * Renders a whole song offline into one mono float buffer. Create only declares the clip's length
 * and hands over a callback, so Synthesise reads the chart when the audio is first needed.
 * Synthesise walks the beats for drums and bass, then adds the closing chord and the chart's
 * notes. Each instrument method asks Span for its sample range and adds to what is already there,
 * so voices overlap freely. Levelling must therefore come last, once all voices are mixed.
 */
using Cadvane.Engine.Audio;

namespace Cadvane.App.Content;

/// <summary>
/// Synthesises the demo song's audio from its pattern: four-on-the-floor drums with snare and
/// hi-hats, an eighth-note bass on a four-chord loop, and a melody voice sounding every chart
/// note on its beat (held notes sustain). Deterministic: the noise comes from a fixed seed.
/// </summary>
internal static class DemoSongAudio
{
    public const int SampleRate = 48000;
    public const float Bpm = 120;
    public const double Beat = 60.0 / Bpm;
    /// <summary>
    /// In seconds: at 120 beats a minute a beat lasts 0.5 s.
    /// </summary>
    public const double Length = DemoChart.Beats * Beat;

    // Am, F, C, G as MIDI notes (root, third, fifth, octave), one chord per bar.
    private static readonly int[][] s_Chords =
    {
        new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 48, 52, 55, 60 }, new[] { 55, 59, 62, 67 },
    };

    /// <summary>The demo's audio, synthesised the first time it is used.</summary>
    public static AudioClip Create(string name, IReadOnlyList<ChartNote> chart) =>
        AudioClip.OnDemand(name, 1, SampleRate, (int)(Length * SampleRate), () => Synthesise(chart));

    private static float[] Synthesise(IReadOnlyList<ChartNote> chart)
    {
        // Uses the same expression as the length Create declares, so the clip and its data agree.
        var samples = new float[(int)(Length * SampleRate)];
        // One generator serves snare and hats by reference; reordering those calls changes the
        // noise each one gets.
        var noise = new Noise(0x2545F491u);
        // Drums and bass stop four beats early, leaving the last bar to the closing chord.
        for (var beat = 0; beat < DemoChart.Beats - 4; beat++)
        {
            var at = beat * Beat;
            Kick(samples, at);
            if (beat % 2 == 1 && beat >= 4)
            {
                Snare(samples, at, ref noise);
            }

            if (beat >= 8)
            {
                Hat(samples, at, ref noise, 0.07f);
                Hat(samples, at + (Beat / 2), ref noise, 0.045f);
            }

            if (beat >= 4)
            {
                // Two octaves below the chord root: 57 becomes 33, which is 55 Hz.
                var root = Chord(beat)[0] - 24;
                Bass(samples, at, Frequency(root));
                // The off-beat of a bar's last beat jumps seven semitones, a fifth, to lead into
                // the next chord.
                Bass(samples, at + (Beat / 2), Frequency(root + (beat % 4 == 3 ? 7 : 0)));
            }
        }

        // The closing chord rings out over the last bar.
        foreach (var note in Chord(DemoChart.Beats - 4))
        {
            // Only 2 s remain from here, so Span cuts the 3.5 s tone at the buffer's end.
            Tone(samples, (DemoChart.Beats - 4) * Beat, 3.5, Frequency(note), 0.07f, 1.2f);
        }

        foreach (var note in chart)
        {
            // The lane picks the chord tone, so it must be 0 to 3; lane 0 in the first bar gives
            // 57 + 12 = 69, 440 Hz.
            var pitch = Frequency(Chord((int)note.Beat)[note.Lane] + 12);
            var at = note.Beat * Beat;
            switch (note.Kind)
            {
                case ChartKind.Hold:
                    Tone(samples, at, note.Extra * Beat, pitch, 0.12f, 0.4f);
                    break;
                case ChartKind.Counter:
                    for (var i = -1; i <= 1; i++)
                    {
                        // Three taps 0.125 s apart centred on the beat, the middle one a fifth
                        // higher.
                        Tone(samples, at + (i * Beat / 4), 0.12, pitch * (i == 0 ? 1.5f : 1f), 0.1f, 14f);
                    }

                    break;
                case ChartKind.Swipe:
                    Sweep(samples, at, pitch);
                    break;
                default:
                    Tone(samples, at, 0.22, pitch, 0.13f, 9f);
                    break;
            }
        }

        for (var i = 0; i < samples.Length; i++)
        {
            // Tanh bends loud sums smoothly instead of clipping them, keeping samples within ±0.9.
            samples[i] = MathF.Tanh(samples[i] * 1.1f) * 0.9f;
        }

        return samples;
    }

    /// <summary>
    /// Four beats to a chord, wrapping round: beat 17 is in bar 4, which is chord 0 again.
    /// </summary>
    private static int[] Chord(int beat) => s_Chords[(beat / 4) % s_Chords.Length];

    private static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// End is exclusive. Sounds starting before zero are moved to zero at full length, and ones
    /// past the end get an empty range.
    /// </summary>
    private static (int Start, int End) Span(float[] into, double at, double seconds)
    {
        var start = Math.Clamp((int)(at * SampleRate), 0, into.Length);
        return (start, Math.Clamp(start + (int)(seconds * SampleRate), start, into.Length));
    }

    private static void Kick(float[] into, double at)
    {
        var (start, end) = Span(into, at, 0.3);
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            // The integral of a pitch falling from 125 Hz to 45 Hz; multiplying a changing
            // frequency by t would bend the sweep wrongly.
            var phase = 2 * MathF.PI * ((45 * t) + (80 * (1 - MathF.Exp(-30 * t)) / 30));
            into[i] += 0.55f * MathF.Sin(phase) * MathF.Exp(-9 * t);
        }
    }

    private static void Snare(float[] into, double at, ref Noise noise)
    {
        var (start, end) = Span(into, at, 0.22);
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var body = MathF.Sin(2 * MathF.PI * 185 * t) * MathF.Exp(-30 * t);
            into[i] += (0.22f * noise.Next() * MathF.Exp(-22 * t)) + (0.14f * body);
        }
    }

    private static void Hat(float[] into, double at, ref Noise noise, float level)
    {
        var (start, end) = Span(into, at, 0.06);
        var last = 0f;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var n = noise.Next();
            // Differencing neighbouring noise values removes the lows, leaving a bright hiss.
            into[i] += level * (n - last) * MathF.Exp(-70 * t);
            last = n;
        }
    }

    private static void Bass(float[] into, double at, float frequency)
    {
        var (start, end) = Span(into, at, Beat / 2);
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var w = 2 * MathF.PI * frequency * t;
            // The 5 ms ramp avoids a click at the start.
            var envelope = MathF.Min(1, t * 200) * MathF.Exp(-5 * t);
            into[i] += 0.22f * envelope * (MathF.Sin(w) + (0.35f * MathF.Sin(2 * w)) + (0.12f * MathF.Sin(3 * w)));
        }
    }

    /// <summary>A soft square-ish tone: quick attack, exponential decay at <paramref name="decay"/> per second.</summary>
    private static void Tone(float[] into, double at, double seconds, float frequency, float level, float decay)
    {
        // The extra 0.08 s holds the release.
        var (start, end) = Span(into, at, seconds + 0.08);
        var held = (int)(seconds * SampleRate);
        for (var i = start; i < end; i++)
        {
            var k = i - start;
            var t = k / (float)SampleRate;
            var w = 2 * MathF.PI * frequency * t;
            // Fades linearly to zero over 3840 samples once the held time is over.
            var release = k > held ? MathF.Max(0, 1 - ((k - held) / (0.08f * SampleRate))) : 1;
            var envelope = MathF.Min(1, t * 300) * MathF.Exp(-decay * t) * release;
            into[i] += level * envelope * (MathF.Sin(w) + (0.3f * MathF.Sin(3 * w)) + (0.12f * MathF.Sin(5 * w)));
        }
    }

    /// <summary>A rising glide for a swipe.</summary>
    private static void Sweep(float[] into, double at, float frequency)
    {
        var (start, end) = Span(into, at, 0.18);
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)SampleRate;
            // The integral of frequency × (1 + 5t), so the pitch reaches 1.9 times its start after
            // 0.18 s.
            var phase = 2 * MathF.PI * frequency * (t + (2.5f * t * t));
            into[i] += 0.12f * MathF.Min(1, t * 300) * MathF.Exp(-10 * t) * MathF.Sin(phase);
        }
    }

    /// <summary>A small xorshift generator giving noise in [-1, 1].</summary>
    private struct Noise
    {
        private uint m_State;

        public Noise(uint seed)
        {
            // Must not be zero: the shifts and xors would then leave the state at zero for good.
            m_State = seed;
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
