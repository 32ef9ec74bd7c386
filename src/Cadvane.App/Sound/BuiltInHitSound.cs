using Cadvane.Engine.Audio;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Sound;

/// <summary>The game's own hit sound for every lane: a short, bright click synthesised once.</summary>
public sealed class BuiltInHitSound : IHitSoundProvider
{
    public const int SampleRate = 48000;

    public BuiltInHitSound()
    {
        Clip = Synthesise();
    }

    public AudioClip Clip { get; }

    public AudioClip? ClipFor(NoteTriggerEventData judgement) => Clip;

    /// <summary>About 60 ms: a falling tone over a noise burst, starting at full level on its first frame.</summary>
    private static AudioClip Synthesise()
    {
        var frames = SampleRate * 60 / 1000;
        var samples = new float[frames];
        var noise = new Random(7);
        for (var k = 0; k < frames; k++)
        {
            var t = k / (float)SampleRate;
            var pitch = 1800f - (9000f * t);
            var tone = MathF.Sin(2 * MathF.PI * pitch * t);
            var hiss = ((float)noise.NextDouble() * 2) - 1;
            samples[k] = 0.5f * MathF.Exp(-t * 70) * ((0.8f * tone) + (0.2f * hiss * MathF.Exp(-t * 300)));
        }

        // The first frame carries the onset, so where the sound starts in a buffer can be read off it.
        samples[0] = 0.5f;
        return AudioClip.FromSamples("Hit Sound", samples, 1, SampleRate);
    }
}
