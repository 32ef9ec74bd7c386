using Cadvane.Engine.Audio;

namespace Cadvane.App.Content;

/// <summary>
/// Synthesises a built-in song's audio from its style and chart: the drum and bass patterns bar
/// after bar over the chord loop, a lead voice sounding every chart note on its beat (held notes
/// sustain, counters trill, swipes glide), and the closing chord ringing over the last bar.
/// Deterministic: the noise comes from the style's seed.
/// </summary>
internal static class SongSynth
{
    private const int c_Steps = 16;

    /// <summary>The song's audio, synthesised the first time it is used (a song never played costs nothing).</summary>
    public static AudioClip Create(string name, SongStyle style, IReadOnlyList<ChartNote> chart) =>
        AudioClip.OnDemand(name, 1, SynthVoices.SampleRate, Frames(style), () => Synthesise(style, chart));

    private static int Frames(SongStyle style) => (int)(style.Length * SynthVoices.SampleRate);

    private static float[] Synthesise(SongStyle style, IReadOnlyList<ChartNote> chart)
    {
        var samples = new float[Frames(style)];
        var noise = new SynthVoices.Noise(style.Seed);
        var step = style.Beat / 4;
        var drums = style.DrumLevel;
        for (var s = 0; s < (style.Beats - 4) * 4; s++)
        {
            var beat = s / 4.0;
            var at = s * step;
            var i = s % c_Steps;
            if (beat >= style.GrooveFrom)
            {
                if (Level(style.Kick[i]) is > 0 and var kick)
                {
                    SynthVoices.Kick(samples, at, 0.55f * kick * drums);
                }

                var tone = style.Bass[i] - '0';
                if (tone is >= 0 and <= 9)
                {
                    var chord = style.ChordAt(beat);
                    var midi = chord[tone % chord.Length] + (12 * (tone / chord.Length)) - 24;
                    SynthVoices.Bass(samples, at, Run(style.Bass, i) * step, SynthVoices.Frequency(midi), 0.22f);
                }
            }

            if (beat >= style.FullFrom)
            {
                if (Level(style.Snare[i]) is > 0 and var snare)
                {
                    SynthVoices.Snare(samples, at, ref noise, 0.22f * snare * drums);
                }

                if (Level(style.Hat[i]) is > 0 and var hat)
                {
                    SynthVoices.Hat(samples, at, ref noise, 0.07f * hat * drums);
                }
            }
        }

        var last = style.Beats - 4;
        foreach (var midi in style.ChordAt(last))
        {
            SynthVoices.Tone(samples, last * style.Beat, 4 * style.Beat, SynthVoices.Frequency(midi), 0.07f, 1.2f, 0.3f);
        }

        foreach (var note in chart)
        {
            Lead(samples, style, note);
        }

        SynthVoices.Master(samples, 1.1f);
        return samples;
    }

    private static void Lead(float[] samples, SongStyle style, ChartNote note)
    {
        var chord = style.ChordAt(note.Beat);
        var midi = chord[note.Lane % chord.Length] + (12 * (note.Lane / chord.Length)) + style.LeadTranspose;
        var pitch = SynthVoices.Frequency(midi);
        var at = note.Beat * style.Beat;
        var level = style.LeadLevel;
        switch (note.Kind)
        {
            case ChartKind.Hold:
                SynthVoices.Tone(samples, at, note.Extra * style.Beat, pitch, level * 0.9f, 0.4f, style.LeadBright);
                break;
            case ChartKind.Counter:
                // A trill over the presses' half beat either side of the note.
                for (var k = -1; k <= 1; k++)
                {
                    SynthVoices.Tone(samples, at + (k * style.Beat / 4), 0.12, pitch * (k == 0 ? 1.5f : 1f), level * 0.8f, 14f, style.LeadBright);
                }

                break;
            case ChartKind.Swipe:
                SynthVoices.Sweep(samples, at, pitch, level, down: (int)note.Extra == 3);
                break;
            default:
                SynthVoices.Tone(samples, at, 0.22, pitch, level, style.LeadDecay, style.LeadBright);
                break;
        }
    }

    private static float Level(char mark) => mark switch
    {
        'x' => 1f,
        'o' => 0.5f,
        _ => 0f,
    };

    /// <summary>Steps from <paramref name="i"/> to the next note of the pattern or the bar's end.</summary>
    private static int Run(string pattern, int i)
    {
        var n = 1;
        while (i + n < c_Steps && pattern[i + n] == '.')
        {
            n++;
        }

        return n;
    }
}
