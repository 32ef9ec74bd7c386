using Cadvane.Engine.Core;

namespace Cadvane.Engine.Audio;

/// <summary>
/// The world's audio: the output device, the mixer, the audio clock and the global pause.
/// A new world plays into a <see cref="SilentAudioDevice"/> paced by the world's own clock
/// (48000 Hz stereo, 512-frame buffers), so headless runs on a manual clock are deterministic;
/// the desktop swaps in the sound card with <see cref="UseDevice"/>.
/// </summary>
public sealed class AudioSystem
{
    private double m_ClockBase;
    private long m_DeviceStartFrames;

    internal AudioSystem(World world)
    {
        World = world;
        Mixer = new AudioMixer();
        Device = new SilentAudioDevice(world.Clock);
        StartDevice();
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

    /// <summary>While set every source is silent and holds its position; the audio clock runs on.</summary>
    public bool Paused
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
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
        if (Device is IFrameSystem oldSystem)
        {
            World.RemoveSystem(oldSystem);
        }

        Device.Stop();
        Device = device;
        m_ClockBase = clock;
        StartDevice();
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
        if (Device is IFrameSystem system)
        {
            World.AddSystem(FramePhase.BeforeComponents, system);
        }
    }
}
