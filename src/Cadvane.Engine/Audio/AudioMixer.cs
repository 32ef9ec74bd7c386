namespace Cadvane.Engine.Audio;

/// <summary>
/// Sums the playing sources into an output buffer at the device's rate and channel count,
/// resampling clips of another rate by linear interpolation. Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> m_Sources = new();

    internal AudioMixer()
    {
    }

    /// <summary>While paused every source is silent and holds its position.</summary>
    public bool Paused { get; set; }

    /// <summary>Sources on active objects (playing or not).</summary>
    public int SourceCount => m_Sources.Count;

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved, whole frames of <paramref name="channels"/>)
    /// with the sum of the playing sources and moves each of them on by that many frames.
    /// </summary>
    public void Mix(Span<float> output, int channels, int sampleRate)
    {
        if (channels < 1 || sampleRate < 1 || output.Length % channels != 0)
        {
            throw new ArgumentException($"A mix takes whole frames of at least one channel at a positive rate (got {output.Length} samples, {channels} channels, {sampleRate} Hz).");
        }

        output.Clear();
        if (Paused)
        {
            return;
        }

        for (var i = 0; i < m_Sources.Count; i++)
        {
            m_Sources[i].MixInto(output, channels, sampleRate);
        }
    }

    /// <summary>
    /// Moves each playing source on by the frames of <paramref name="scratch"/> as <see cref="Mix"/> would, without
    /// mixing them: what a device nobody hears takes. The scratch buffer's contents are left undefined.
    /// </summary>
    public void Advance(Span<float> scratch, int channels, int sampleRate)
    {
        if (channels < 1 || sampleRate < 1 || scratch.Length % channels != 0)
        {
            throw new ArgumentException($"A mix takes whole frames of at least one channel at a positive rate (got {scratch.Length} samples, {channels} channels, {sampleRate} Hz).");
        }

        if (Paused)
        {
            return;
        }

        for (var i = 0; i < m_Sources.Count; i++)
        {
            m_Sources[i].AdvanceBy(scratch, channels, sampleRate);
        }
    }

    internal void Add(AudioSource source)
    {
        if (!m_Sources.Contains(source))
        {
            m_Sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => m_Sources.Remove(source);
}
