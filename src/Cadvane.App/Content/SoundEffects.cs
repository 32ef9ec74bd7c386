/*
 * Mixes decaying tones sample by sample into a one-second mono buffer and wraps it as a clip.
 */
using Cadvane.Engine.Audio;

namespace Cadvane.App.Content;

/// <summary>The game's short sounds, synthesised at load.</summary>
internal static class SoundEffects
{
    /// <summary>The game-over sound: three falling tones, about a second.</summary>
    public static AudioClip GameOver()
    {
        const int rate = DemoSongAudio.SampleRate;
        var samples = new float[rate];
        float[] pitches = { 392f, 311f, 233f };
        for (var n = 0; n < pitches.Length; n++)
        {
            var start = n * rate / 4;
            // Tones start at 0, 0.25 and 0.5 s; the last runs twice as long, filling the buffer
            // exactly.
            var length = n == pitches.Length - 1 ? rate / 2 : rate / 4;
            for (var k = 0; k < length && start + k < samples.Length; k++)
            {
                var t = k / (float)rate;
                var w = 2 * MathF.PI * pitches[n] * t;
                // The gain ramps up over 5 ms to avoid a click, and the peak stays below 0.39.
                samples[start + k] += 0.3f * MathF.Min(1, t * 200) * MathF.Exp(-4 * t) * (MathF.Sin(w) + (0.3f * MathF.Sin(3 * w)));
            }
        }

        return AudioClip.FromSamples("Game Over", samples, 1, rate);
    }
}
