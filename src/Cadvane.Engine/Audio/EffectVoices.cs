namespace Cadvane.Engine.Audio;

/// <summary>
/// One-shot sounds placed at a frame of the output stream: a fixed set of voices, each a clip from
/// its start to its end at its own gain. Scheduling and mixing allocate nothing; when every voice
/// is busy the one closest to its end gives way.
/// </summary>
internal sealed class EffectVoices
{
    public const int Capacity = 32;

    private readonly Voice[] m_Voices = new Voice[Capacity];

    private struct Voice
    {
        public AudioClip? Clip;
        public long StartFrame;
        public float Gain;
    }

    /// <summary>Voices that have not yet played to their end.</summary>
    public int Active
    {
        get
        {
            var n = 0;
            for (var i = 0; i < m_Voices.Length; i++)
            {
                n += m_Voices[i].Clip is null ? 0 : 1;
            }

            return n;
        }
    }

    public void Schedule(AudioClip clip, float gain, long startFrame)
    {
        var slot = 0;
        var latestStart = long.MaxValue;
        for (var i = 0; i < m_Voices.Length; i++)
        {
            if (m_Voices[i].Clip is null)
            {
                slot = i;
                break;
            }

            if (m_Voices[i].StartFrame < latestStart)
            {
                latestStart = m_Voices[i].StartFrame;
                slot = i;
            }
        }

        m_Voices[slot] = new Voice { Clip = clip, StartFrame = startFrame, Gain = gain };
    }

    public void Clear() => Array.Clear(m_Voices);

    /// <summary>Adds every voice's part of the stream frames from <paramref name="firstFrame"/> on into <paramref name="output"/>.</summary>
    public void MixInto(Span<float> output, int channels, int deviceRate, long firstFrame, float busGain)
    {
        var outFrames = output.Length / channels;
        for (var v = 0; v < m_Voices.Length; v++)
        {
            ref var voice = ref m_Voices[v];
            var clip = voice.Clip;
            if (clip is null)
            {
                continue;
            }

            var samples = clip.RawSamples;
            var clipChannels = clip.Channels;
            var step = clip.SampleRate / (double)deviceRate;
            var gain = voice.Gain * busGain;
            var from = (int)Math.Max(0, voice.StartFrame - firstFrame);
            var ended = false;
            for (var f = from; f < outFrames; f++)
            {
                var position = (firstFrame + f - voice.StartFrame) * step;
                var i0 = (int)position;
                if (i0 >= clip.FrameCount)
                {
                    ended = true;
                    break;
                }

                var i1 = Math.Min(i0 + 1, clip.FrameCount - 1);
                var fraction = (float)(position - i0);
                var o = f * channels;
                for (var c = 0; c < channels; c++)
                {
                    var k = c % clipChannels;
                    var s0 = samples[(i0 * clipChannels) + k];
                    var s1 = samples[(i1 * clipChannels) + k];
                    output[o + c] += (s0 + ((s1 - s0) * fraction)) * gain;
                }
            }

            if (ended || (firstFrame + outFrames - voice.StartFrame) * step >= clip.FrameCount)
            {
                voice = default;
            }
        }
    }
}
