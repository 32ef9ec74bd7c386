using Cadvane.Engine.Core;

namespace Cadvane.Engine.Audio;

/// <summary>
/// A sound as decoded PCM: interleaved float samples (nominally -1 to 1), its channel count and
/// sample rate. Clips are assets: shared by any number of sources and never changed once made. A
/// clip may be made on demand: its length is known at once, its samples made when first used.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly object? m_Gate;
    private volatile float[]? m_Samples;
    private Func<float[]>? m_Make;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        m_Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    private AudioClip(string name, Func<float[]> make, int channels, int sampleRate, int frameCount)
    {
        Name = name;
        m_Make = make;
        m_Gate = new object();
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
    }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Seconds of sound.</summary>
    public double Length => FrameCount / (double)SampleRate;

    /// <summary>The interleaved samples (frame after frame, channel after channel).</summary>
    public ReadOnlySpan<float> Samples => Made();

    /// <summary>False while a clip made on demand has not made its samples yet.</summary>
    public bool HasSamples => m_Samples is not null;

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

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="make"/> makes the first time they
    /// are used (on any thread, once); it must make exactly that many frames.
    /// </summary>
    public static AudioClip OnDemand(string name, int channels, int sampleRate, int frameCount, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (channels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        }

        if (sampleRate < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip's sample rate is positive.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        return new AudioClip(name, make, channels, sampleRate, frameCount);
    }

    internal float[] RawSamples => Made();

    private float[] Made()
    {
        if (m_Samples is { } made)
        {
            return made;
        }

        lock (m_Gate!)
        {
            if (m_Samples is null)
            {
                var samples = m_Make!();
                if (samples.Length != (long)FrameCount * Channels)
                {
                    throw new InvalidOperationException($"The clip '{Name}' made {samples.Length} samples instead of {FrameCount} frames of {Channels} channels.");
                }

                m_Samples = samples;
                m_Make = null;
            }

            return m_Samples;
        }
    }
}
