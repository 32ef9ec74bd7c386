namespace Cadvane.Engine.Audio;

/// <summary>
/// Where mixed sound goes. A device pulls buffers from the mixer it was started with and counts
/// the sample frames it has consumed; the audio clock is that count over the rate.
///
/// Everything runs on the main thread: a device that also is an <see cref="Core.IFrameSystem"/> is
/// pumped by the world every frame before the components' steps (a sound card device asks the
/// mixer for as many frames as the card's stream can take and hands them over there).
/// </summary>
public interface IAudioDevice
{
    /// <summary>Sample frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Output channels (2 for stereo).</summary>
    int Channels { get; }

    /// <summary>Sample frames per buffer: the step by which the audio clock moves.</summary>
    int BufferFrames { get; }

    /// <summary>Sample frames consumed since the device started.</summary>
    long ConsumedFrames { get; }

    /// <summary>
    /// Seconds from a sample's being consumed (counted in <see cref="ConsumedFrames"/>) to its being
    /// heard: the buffers handed over but not yet played, plus the hardware's own delay.
    /// </summary>
    double OutputLatency { get; }

    /// <summary>The device becomes the world's output and from now on pulls from <paramref name="mixer"/>.</summary>
    void Start(AudioMixer mixer);

    /// <summary>The device is no longer the world's output: it stops pulling and lets go of the mixer.</summary>
    void Stop();
}
