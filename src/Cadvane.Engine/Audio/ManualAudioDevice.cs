namespace Cadvane.Engine.Audio;

/// <summary>A device that consumes buffers only when a test says so; it keeps the last one mixed.</summary>
public sealed class ManualAudioDevice : IAudioDevice
{
    private readonly float[] m_Buffer;
    private AudioMixer? m_Mixer;

    public ManualAudioDevice(int sampleRate = 48000, int bufferFrames = 512, int channels = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
        Channels = channels;
        m_Buffer = new float[bufferFrames * channels];
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public int BufferFrames { get; }

    public long ConsumedFrames { get; private set; }

    /// <summary>The latency the device reports; tests set it.</summary>
    public double OutputLatency { get; set; }

    /// <summary>The most recently consumed buffer, interleaved.</summary>
    public ReadOnlySpan<float> LastBuffer => m_Buffer;

    /// <summary>Consumes <paramref name="buffers"/> whole buffers, mixing each.</summary>
    public void Advance(int buffers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buffers);
        for (var i = 0; i < buffers; i++)
        {
            if (m_Mixer is null)
            {
                Array.Clear(m_Buffer);
            }
            else
            {
                m_Mixer.Mix(m_Buffer, Channels, SampleRate);
            }

            ConsumedFrames += BufferFrames;
        }
    }

    public void Start(AudioMixer mixer) => m_Mixer = mixer;

    public void Stop() => m_Mixer = null;
}
