using Cadvane.Engine.Core;

namespace Cadvane.Engine.Audio;

/// <summary>
/// The world's audio: the output device, the mixer, the audio clock, the song clock and the
/// global pause. A new world plays into a <see cref="SilentAudioDevice"/> paced by the world's own
/// clock (48000 Hz stereo, 512-frame buffers), so headless runs on a manual clock are
/// deterministic; the desktop swaps in the sound card with <see cref="UseDevice"/>.
///
/// At the start of every frame, before the components, a device that is pumped by frames takes its
/// buffers and the song clock takes note of the step at once, so its anchor is as fresh as can be.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private double m_ClockBase;
    private long m_DeviceStartFrames;

    internal AudioSystem(World world)
    {
        World = world;
        Mixer = new AudioMixer();
        Device = new SilentAudioDevice(world.Clock);
        SongClock = new SongClock(this, world.Clock);
        StartDevice();
        world.AddSystem(FramePhase.BeforeComponents, this);
    }

    public World World { get; }

    public AudioMixer Mixer { get; }

    /// <summary>The device the mixer plays into.</summary>
    public IAudioDevice Device { get; private set; }

    /// <summary>The device's rate in sample frames per second.</summary>
    public int SampleRate => Device.SampleRate;

    /// <summary>
    /// The audio clock in seconds: sample frames the devices have consumed over their rate. It
    /// moves in whole buffers, never runs backwards, and carries on across a change of device.
    /// </summary>
    public double DspTime => m_ClockBase + ((Device.ConsumedFrames - m_DeviceStartFrames) / (double)Device.SampleRate);

    /// <summary>The audio clock as heard, smoothed between buffer steps: what songs are timed by.</summary>
    public SongClock SongClock { get; }

    /// <summary>The current device's output latency in seconds (0 when it reports none).</summary>
    public double OutputLatency => SongClock.OutputLatency;

    /// <summary>While set every source is silent and holds its position; the audio clock runs on.</summary>
    public bool Paused
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }

    /// <summary>
    /// Where "now" is in the output stream, in seconds on the audio clock's scale: the song clock
    /// plus the output latency, so it moves smoothly between buffer steps. A sound placed here is
    /// heard one output latency later, as the music mixed at the same frame.
    /// </summary>
    public double StreamTimeNow => SongClock.Now + SongClock.OutputLatency;

    /// <summary>
    /// Plays <paramref name="clip"/> once on the effects bus at the stream frame of
    /// <paramref name="streamTime"/> (seconds, see <see cref="StreamTimeNow"/>): its offset into the
    /// next buffer mixed. A moment already mixed starts at the next buffer's first frame; one more
    /// than two buffers ahead is held to two. Allocates nothing.
    /// </summary>
    public void PlayEffectAt(AudioClip clip, float volume, double streamTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var ahead = double.IsFinite(streamTime) ? (streamTime - DspTime) * Device.SampleRate : 0;
        var frames = (long)Math.Round(Math.Clamp(ahead, 0, 2.0 * Device.BufferFrames));
        Mixer.PlayEffect(clip, volume, frames);
    }

    /// <summary>Makes <paramref name="device"/> the output; the previous device is stopped.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, Device))
        {
            return;
        }

        var clock = DspTime;
        Device.Stop();
        Device = device;
        m_ClockBase = clock;
        StartDevice();
        SongClock.Reanchor();
    }

    void IFrameSystem.RunFrame(World world)
    {
        (Device as IFrameSystem)?.RunFrame(world);
        SongClock.Observe();
    }

    internal void Register(AudioSource source) => Mixer.Add(source);

    internal void Unregister(AudioSource source) => Mixer.Remove(source);

    private void StartDevice()
    {
        if (Device.SampleRate < 1 || Device.Channels < 1 || Device.BufferFrames < 1)
        {
            throw new ArgumentException($"An audio device needs a positive rate, channel count and buffer size (got {Device.SampleRate} Hz, {Device.Channels} channels, {Device.BufferFrames} frames).");
        }

        Device.Start(Mixer);
        m_DeviceStartFrames = Device.ConsumedFrames;
    }
}
