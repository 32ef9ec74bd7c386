using Cadvane.Engine.Core;

namespace Cadvane.Engine.Audio;

/// <summary>
/// Plays a clip into the world's mixer. Only a source on an active object sounds: deactivating
/// or destroying it stops it. The position moves as the device consumes buffers, so it advances
/// in buffer-sized steps, like the audio clock.
/// </summary>
public sealed class AudioSource : Component
{
    [Authored]
    private AudioClip? m_Clip;

    [Authored]
    private bool m_Loop;

    [Authored]
    private float m_Volume = 1f;

    [Authored]
    private AudioBus m_Bus = AudioBus.Music;

    private PlayState m_State;

    // Position in clip frames: the anchor (set by seeks and loop wraps) plus the device frames
    // mixed since, at the ratio of the two rates; kept apart so that long songs do not drift.
    private double m_Anchor;
    private long m_MixedSinceAnchor;
    private int m_AnchorDeviceRate;

    // Made on the first play at another rate than 1; at rate 1 the plain path below plays.
    private TimeStretch? m_Stretch;
    private double m_PlaybackRate = 1;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The clip to play; changing it stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value))
            {
                return;
            }

            m_Clip = value;
            Stop();
        }
    }

    /// <summary>When set, the clip starts over at its end instead of stopping.</summary>
    public bool Loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    /// <summary>Gain from 0 (silent) to 1 (as recorded).</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Which of the mixer's volumes scales this source (music unless set).</summary>
    public AudioBus Bus
    {
        get => m_Bus;
        set => m_Bus = value;
    }

    /// <summary>
    /// Clip seconds played per second, 0.5 to 2, with the pitch kept (1: as recorded). Changing it
    /// keeps the position.
    /// </summary>
    public double PlaybackRate
    {
        get => m_PlaybackRate;
        set
        {
            var rate = double.IsFinite(value) ? Math.Clamp(value, TimeStretch.MinRate, TimeStretch.MaxRate) : 1;
            if (rate == m_PlaybackRate)
            {
                return;
            }

            var position = m_Clip is { } clip ? FramePosition(clip) : m_Anchor;
            m_PlaybackRate = rate;
            if (rate != 1)
            {
                m_Stretch ??= new TimeStretch();
                m_Stretch.Rate = rate;
            }

            SeekFrame(position);
        }
    }

    /// <summary>True from <see cref="Play"/> until stopped, paused or the end of a clip that does not loop.</summary>
    public bool IsPlaying => m_State == PlayState.Playing;

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => m_State == PlayState.Paused;

    /// <summary>
    /// Seconds into the clip (0 with no clip). Setting it seeks, also while playing; a stopped
    /// source keeps the position for the next <see cref="Play"/>. Clamped to the clip's length.
    /// </summary>
    public double Time
    {
        get => m_Clip is { } clip ? FramePosition(clip) / clip.SampleRate : 0.0;
        set
        {
            if (m_Clip is not { } clip)
            {
                return;
            }

            var seconds = double.IsFinite(value) ? Math.Clamp(value, 0.0, clip.Length) : 0.0;
            SeekFrame(seconds * clip.SampleRate);
        }
    }

    /// <summary>
    /// Starts playing from the current <see cref="Time"/> (the start, after a stop or the end);
    /// continues a paused source. Does nothing without a clip, on an inactive object, or while
    /// already playing.
    /// </summary>
    public void Play()
    {
        if (!EngineObject.IsLive(m_Clip) || !IsAlive || !Owner.IsActive)
        {
            return;
        }

        m_State = PlayState.Playing;
    }

    /// <summary>Seeks to <paramref name="seconds"/> into the clip and plays from there.</summary>
    public void PlayFrom(double seconds)
    {
        Time = seconds;
        Play();
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        m_State = PlayState.Stopped;
        SeekFrame(0);
    }

    /// <summary>Holds the source at its position until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (m_State == PlayState.Playing)
        {
            m_State = PlayState.Paused;
        }
    }

    /// <summary>Continues a paused source from where it was held.</summary>
    public void UnPause()
    {
        if (m_State == PlayState.Paused)
        {
            m_State = PlayState.Playing;
        }
    }

    protected override void OnActivated() => World.Audio.Register(this);

    protected override void OnDeactivated()
    {
        Stop();
        World.Audio.Unregister(this);
    }

    protected override void OnDestroyed() => World.Audio.Unregister(this);

    /// <summary>Adds this source's next frames into <paramref name="output"/> and moves on by as many.</summary>
    internal void MixInto(Span<float> output, int channels, int deviceRate, float busGain)
    {
        if (m_State != PlayState.Playing)
        {
            return;
        }

        var clip = m_Clip;
        if (!EngineObject.IsLive(clip) || clip.FrameCount == 0)
        {
            Stop();
            return;
        }

        if (m_PlaybackRate != 1 && m_Stretch is not null)
        {
            if (!m_Stretch.Render(clip, output, channels, deviceRate, m_Volume * busGain, m_Loop))
            {
                Stop();
            }

            return;
        }

        if (deviceRate != m_AnchorDeviceRate)
        {
            // A new device rate: keep the position, measure from here at the new ratio.
            m_Anchor = FramePosition(clip);
            m_MixedSinceAnchor = 0;
            m_AnchorDeviceRate = deviceRate;
        }

        var samples = clip.RawSamples;
        var clipChannels = clip.Channels;
        var frames = clip.FrameCount;
        var step = clip.SampleRate / (double)deviceRate;
        var volume = m_Volume * busGain;
        var outFrames = output.Length / channels;
        for (var f = 0; f < outFrames; f++)
        {
            var position = m_Anchor + (m_MixedSinceAnchor * step);
            if (position >= frames)
            {
                if (!m_Loop)
                {
                    Stop();
                    return;
                }

                position %= frames;
                m_Anchor = position;
                m_MixedSinceAnchor = 0;
            }

            var i0 = (int)position;
            var fraction = (float)(position - i0);
            var i1 = i0 + 1;
            if (i1 >= frames)
            {
                i1 = m_Loop ? 0 : i0;
            }

            var a = i0 * clipChannels;
            var b = i1 * clipChannels;
            var o = f * channels;
            for (var c = 0; c < channels; c++)
            {
                float s0;
                float s1;
                if (clipChannels == channels || clipChannels > 1 && channels > 1)
                {
                    // Same layout, or the device's channels taken in turn from the clip's.
                    var k = c % clipChannels;
                    s0 = samples[a + k];
                    s1 = samples[b + k];
                }
                else if (clipChannels == 1)
                {
                    s0 = samples[a];
                    s1 = samples[b];
                }
                else
                {
                    s0 = Average(samples, a, clipChannels);
                    s1 = Average(samples, b, clipChannels);
                }

                output[o + c] += (s0 + ((s1 - s0) * fraction)) * volume;
            }

            m_MixedSinceAnchor++;
        }
    }

    /// <summary>
    /// Moves the source on by the frames of <paramref name="scratch"/> exactly as <see cref="MixInto"/> would, without
    /// reading or mixing its samples (a stretched play still mixes, into <paramref name="scratch"/>): for a device nobody hears.
    /// </summary>
    internal void AdvanceBy(Span<float> scratch, int channels, int deviceRate)
    {
        if (m_State != PlayState.Playing)
        {
            return;
        }

        var clip = m_Clip;
        if (!EngineObject.IsLive(clip) || clip.FrameCount == 0 || (m_PlaybackRate != 1 && m_Stretch is not null))
        {
            scratch.Clear();
            MixInto(scratch, channels, deviceRate, 1f);
            return;
        }

        if (deviceRate != m_AnchorDeviceRate)
        {
            m_Anchor = FramePosition(clip);
            m_MixedSinceAnchor = 0;
            m_AnchorDeviceRate = deviceRate;
        }

        var frames = clip.FrameCount;
        var step = clip.SampleRate / (double)deviceRate;
        var outFrames = scratch.Length / channels;

        // Positions only grow within a buffer: when its last frame is inside the clip, so are all of them.
        if (outFrames > 0 && m_Anchor + ((m_MixedSinceAnchor + outFrames - 1) * step) < frames)
        {
            m_MixedSinceAnchor += outFrames;
            return;
        }

        for (var f = 0; f < outFrames; f++)
        {
            var position = m_Anchor + (m_MixedSinceAnchor * step);
            if (position >= frames)
            {
                if (!m_Loop)
                {
                    Stop();
                    return;
                }

                position %= frames;
                m_Anchor = position;
                m_MixedSinceAnchor = 0;
            }

            m_MixedSinceAnchor++;
        }
    }

    private static float Average(float[] samples, int start, int count)
    {
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            sum += samples[start + i];
        }

        return sum / count;
    }

    private double FramePosition(AudioClip clip) =>
        m_PlaybackRate != 1 && m_Stretch is not null ? m_Stretch.Position
        : m_AnchorDeviceRate == 0 ? m_Anchor : m_Anchor + (m_MixedSinceAnchor * (clip.SampleRate / (double)m_AnchorDeviceRate));

    private void SeekFrame(double frame)
    {
        m_Anchor = frame;
        m_MixedSinceAnchor = 0;
        m_Stretch?.Seek(frame);
    }
}
