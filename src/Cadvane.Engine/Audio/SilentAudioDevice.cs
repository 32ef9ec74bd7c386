using Cadvane.Engine.Core;
using Cadvane.Engine.Time;

namespace Cadvane.Engine.Audio;

/// <summary>
/// A device without a sound card: every frame it consumes as many whole buffers as its clock
/// says have passed since it started, moving the sources on as a mix would without mixing them
/// (only a stretched play, whose place depends on its sound, is mixed and discarded). It keeps
/// the sources and the audio clock moving at the clock's pace (the world's clock by default).
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice, IFrameSystem
{
    public const int DefaultSampleRate = 48000;
    public const int DefaultBufferFrames = 512;

    // Tolerance, in sample frames, for clock readings that land a hair before a buffer's end.
    private const double c_FrameTolerance = 1e-6;

    private readonly IClock m_Clock;
    private readonly float[] m_Buffer;
    private AudioMixer? m_Mixer;
    private double m_StartTime;

    public SilentAudioDevice(IClock clock, int sampleRate = DefaultSampleRate, int bufferFrames = DefaultBufferFrames, int channels = 2)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        m_Clock = clock;
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
        Channels = channels;
        m_Buffer = new float[bufferFrames * channels];
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public int BufferFrames { get; }

    public long ConsumedFrames { get; private set; }

    /// <summary>Nothing is heard, so nothing waits to be heard.</summary>
    public double OutputLatency => 0;

    public void Start(AudioMixer mixer)
    {
        m_Mixer = mixer;
        m_StartTime = m_Clock.Now - (ConsumedFrames / (double)SampleRate);
    }

    public void Stop() => m_Mixer = null;

    /// <summary>Consumes the whole buffers that have elapsed since the device started.</summary>
    public void RunFrame(World world) => Pump();

    /// <summary>Consumes the whole buffers that have elapsed since the device started.</summary>
    public void Pump()
    {
        if (m_Mixer is null)
        {
            return;
        }

        var elapsedFrames = ((m_Clock.Now - m_StartTime) * SampleRate) + c_FrameTolerance;
        var due = (long)Math.Floor(elapsedFrames / BufferFrames);
        while (ConsumedFrames / BufferFrames < due)
        {
            // Nobody hears it: the sources move on as a mix would move them, with nothing mixed.
            m_Mixer.Advance(m_Buffer, Channels, SampleRate);
            ConsumedFrames += BufferFrames;
        }
    }
}
