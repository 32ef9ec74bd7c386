using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Raylib_cs;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// The sound card: the engine's mixer feeds a Raylib audio stream of 48 kHz stereo float samples
/// in two small buffers. On every frame the device refills each buffer the card has finished with,
/// so the audio clock (<see cref="ConsumedFrames"/>) moves by one buffer each time one is handed
/// over. A buffer handed over is heard after the one still playing: two buffers are in flight.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IFrameSystem, IDisposable
{
    public const int Rate = 48000;

    /// <summary>Frames per buffer asked for: about 10.7 ms at 48 kHz (see the README on the choice).</summary>
    public const int DefaultBufferFrames = 512;

    private const int c_BuffersInFlight = 2;

    private readonly float[] m_Buffer;
    private AudioStream m_Stream;
    private AudioMixer? m_Mixer;
    private bool m_Playing;
    private bool m_Disposed;

    private RaylibAudioDevice(AudioStream stream, int bufferFrames)
    {
        m_Stream = stream;
        BufferFrames = bufferFrames;
        m_Buffer = new float[bufferFrames * 2];
    }

    public int SampleRate => Rate;

    public int Channels => 2;

    public int BufferFrames { get; }

    public long ConsumedFrames { get; private set; }

    /// <summary>The buffers handed to the stream and not yet heard, over the rate.</summary>
    public double OutputLatency => c_BuffersInFlight * BufferFrames / (double)Rate;

    /// <summary>
    /// Opens the sound card and a stream on it; null when no device opens (no sound server, no
    /// card), in which case the caller keeps the silent device. The stream's buffers are at least
    /// <paramref name="bufferFrames"/> long, longer when the card's own period is longer: the
    /// window library widens them to that period and pads shorter writes with silence, so the
    /// real size is found first and every buffer is mixed to it in full.
    /// </summary>
    public static RaylibAudioDevice? TryOpen(int bufferFrames = DefaultBufferFrames)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        var size = StreamBufferFrames(bufferFrames);
        var stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (size < 1 || !Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        return new RaylibAudioDevice(stream, size);
    }

    public void Start(AudioMixer mixer) => m_Mixer = mixer;

    public void Stop()
    {
        m_Mixer = null;
        if (m_Playing && !m_Disposed)
        {
            Raylib.StopAudioStream(m_Stream);
            m_Playing = false;
        }
    }

    /// <summary>Hands the stream a freshly mixed buffer for each one it has finished with.</summary>
    public void RunFrame(World world)
    {
        if (m_Mixer is null || m_Disposed)
        {
            return;
        }

        // At the start both buffers are free; later one at a time, or both after a stall.
        for (var i = 0; i < c_BuffersInFlight && Raylib.IsAudioStreamProcessed(m_Stream); i++)
        {
            m_Mixer.Mix(m_Buffer, Channels, Rate);
            Hand(m_Buffer);
            ConsumedFrames += BufferFrames;
        }

        if (!m_Playing && ConsumedFrames > 0)
        {
            Raylib.PlayAudioStream(m_Stream);
            m_Playing = true;
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        Stop();
        m_Disposed = true;
        Raylib.UnloadAudioStream(m_Stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// The frames of one of the stream's buffers, at least <paramref name="requested"/>: the
    /// longest write a fresh stream takes into both of its buffers (a longer one is refused).
    /// </summary>
    private static int StreamBufferFrames(int requested)
    {
        const int c_Largest = 1 << 16;
        if (!TakesTwoWrites(requested))
        {
            return 0;
        }

        // The refusals are logged as warnings by the library; keep them quiet here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        int low = requested, high = c_Largest;
        while (low < high)
        {
            var middle = low + ((high - low + 1) / 2);
            if (TakesTwoWrites(middle))
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return low;
    }

    private static unsafe bool TakesTwoWrites(int frames)
    {
        var stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            return false;
        }

        var silence = new float[frames * 2];
        fixed (float* data = silence)
        {
            Raylib.UpdateAudioStream(stream, data, frames);
            Raylib.UpdateAudioStream(stream, data, frames);
        }

        var full = !Raylib.IsAudioStreamProcessed(stream);
        Raylib.UnloadAudioStream(stream);
        return full;
    }

    private unsafe void Hand(float[] buffer)
    {
        fixed (float* data = buffer)
        {
            Raylib.UpdateAudioStream(m_Stream, data, BufferFrames);
        }
    }
}
