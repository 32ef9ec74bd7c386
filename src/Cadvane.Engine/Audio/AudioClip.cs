using Cadvane.Engine.Core;

namespace Cadvane.Engine.Audio;

/// <summary>
/// A sound as decoded PCM: interleaved float samples (nominally -1 to 1), its channel count and
/// sample rate. Clips are assets: shared by any number of sources and never changed once made.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] m_Samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        m_Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Seconds of sound.</summary>
    public double Length => FrameCount / (double)SampleRate;

    /// <summary>The interleaved samples (frame after frame, channel after channel).</summary>
    public ReadOnlySpan<float> Samples => m_Samples;

    /// <summary>
    /// A clip over the given interleaved samples. The clip keeps the array itself rather than a
    /// copy (a song is many megabytes), so the caller must not change it afterwards.
    /// </summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        }

        if (sampleRate < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip's sample rate is positive.");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} samples do not split into whole frames of {channels} channels.", nameof(interleaved));
        }

        return new AudioClip(name, interleaved, channels, sampleRate);
    }

    internal float[] RawSamples => m_Samples;
}
