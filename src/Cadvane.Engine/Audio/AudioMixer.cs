namespace Cadvane.Engine.Audio;

/// <summary>
/// Sums the playing sources and the scheduled one-shot effects into an output buffer at the
/// device's rate and channel count, resampling clips of another rate by linear interpolation.
/// Each sound is scaled by its own volume, its bus's volume and the master volume. The mixer
/// counts the stream frames it has mixed, so an effect can be placed at an exact frame of the
/// stream. Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> m_Sources = new();
    private readonly EffectVoices m_Effects = new();
    private float m_Master = 1f;
    private float m_Music = 1f;
    private float m_EffectsVolume = 1f;

    internal AudioMixer()
    {
    }

    /// <summary>While paused every source is silent and holds its position.</summary>
    public bool Paused { get; set; }

    /// <summary>Sources on active objects (playing or not).</summary>
    public int SourceCount => m_Sources.Count;

    /// <summary>Gain on everything, 0 to 1.</summary>
    public float MasterVolume
    {
        get => m_Master;
        set => m_Master = Gain(value);
    }

    /// <summary>Gain on the sources of the music bus, 0 to 1.</summary>
    public float MusicVolume
    {
        get => m_Music;
        set => m_Music = Gain(value);
    }

    /// <summary>Gain on the effects bus (sources on it and one-shot effects), 0 to 1.</summary>
    public float EffectsVolume
    {
        get => m_EffectsVolume;
        set => m_EffectsVolume = Gain(value);
    }

    /// <summary>Stream frames mixed so far: the frame the next mix starts at.</summary>
    public long MixedFrames { get; private set; }

    /// <summary>One-shot effects still to be heard, whole or in part.</summary>
    public int PendingEffects => m_Effects.Active;

    /// <summary>The gain a sound on <paramref name="bus"/> gets from the mixer's volumes.</summary>
    public float BusGain(AudioBus bus) => m_Master * (bus == AudioBus.Effects ? m_EffectsVolume : m_Music);

    /// <summary>
    /// Plays <paramref name="clip"/> once on the effects bus at <paramref name="volume"/>, starting
    /// <paramref name="delayFrames"/> stream frames after the start of the next mix.
    /// </summary>
    public void PlayEffect(AudioClip clip, float volume, long delayFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.FrameCount == 0)
        {
            return;
        }

        m_Effects.Schedule(clip, Gain(volume), MixedFrames + Math.Max(0, delayFrames));
    }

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
        var first = MixedFrames;
        MixedFrames += output.Length / channels;
        if (Paused)
        {
            m_Effects.Clear();
            return;
        }

        for (var i = 0; i < m_Sources.Count; i++)
        {
            var source = m_Sources[i];
            source.MixInto(output, channels, sampleRate, BusGain(source.Bus));
        }

        m_Effects.MixInto(output, channels, sampleRate, first, BusGain(AudioBus.Effects));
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

        // The stream moves on as if mixed, so effects keep their frames.
        MixedFrames += scratch.Length / channels;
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

    private static float Gain(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
