namespace Cadvane.Engine.Audio.Decoding;

/// <summary>Collects decoded samples into one growing array; loading only, never per frame.</summary>
internal sealed class SampleAccumulator
{
    /// <summary>About 45 minutes of 48 kHz stereo: more means a broken or hostile file.</summary>
    internal const int c_MaxSamples = 1 << 28;

    private float[] m_Samples;

    /// <summary>
    /// Starts with room for the samples a header declares, but never more than the file's bytes
    /// could hold (<paramref name="mostPossible"/>): a header's claims alone allocate nothing big.
    /// </summary>
    public SampleAccumulator(long declared, long mostPossible)
    {
        m_Samples = new float[(int)Math.Clamp(Math.Min(declared, mostPossible), 4096, 1 << 24)];
    }

    public int Count { get; private set; }

    /// <summary>Room for at least <paramref name="minimum"/> more samples, to be filled and then committed.</summary>
    public Span<float> Reserve(int minimum)
    {
        if (Count + minimum > m_Samples.Length)
        {
            if ((long)Count + minimum > c_MaxSamples)
            {
                throw new AudioFormatException("the sound is too long to load");
            }

            var size = (int)Math.Min(c_MaxSamples, Math.Max((long)m_Samples.Length * 2, (long)Count + minimum));
            Array.Resize(ref m_Samples, size);
        }

        return m_Samples.AsSpan(Count);
    }

    public void Commit(int count) => Count += count;

    /// <summary>The samples, trimmed to whole frames of <paramref name="channels"/>.</summary>
    public float[] ToArray(int channels)
    {
        var whole = Count - (Count % channels);
        if (whole != m_Samples.Length)
        {
            Array.Resize(ref m_Samples, whole);
        }

        return m_Samples;
    }
}
