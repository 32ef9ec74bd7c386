using NVorbis;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>Ogg Vorbis files through NVorbis.</summary>
internal static class OggVorbisDecoder
{
    private const int c_SamplesPerByteHint = 32;

    // Frames a sound stream may fall short of its last page's position without being damaged.
    private const int c_FrameSlack = 2048;

    /// <summary>
    /// Decodes the file, or only its first <paramref name="seconds"/> when fewer. With
    /// <paramref name="cut"/>, a stream that ends or fails early gives the sound as far as it goes.
    /// </summary>
    public static AudioClip Decode(Stream stream, string name, double seconds = double.PositiveInfinity, CutShort? cut = null)
    {
        var final = OggPages.FinalPosition(stream);
        if (final < 0)
        {
            CutShort.Refuse(cut, "the file is truncated: the Ogg stream's final page is missing");
        }

        VorbisReader reader;
        try
        {
            reader = new VorbisReader(stream, closeOnDispose: false);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidDataException)
        {
            throw new AudioFormatException($"the Ogg Vorbis headers are missing or damaged ({ex.Message.TrimEnd('.')})", ex);
        }

        using var owned = reader;
        var channels = reader.Channels;
        var rate = reader.SampleRate;
        if (channels < 1 || rate < 1)
        {
            throw new AudioFormatException($"the Vorbis header is invalid ({channels} channels at {rate} Hz)");
        }

        // The end granule is only a claim; more than this per byte is rare, and beyond it the buffer grows.
        var samples = new SampleAccumulator(Claimed(reader) * channels, stream.Length * c_SamplesPerByteHint);
        var block = channels * 4096;
        var head = WavDecoder.HeadSamples(seconds, rate, channels);
        while (samples.Count < head)
        {
            int read;
            try
            {
                read = reader.ReadSamples(samples.Reserve(block)[..block]);
            }
            catch (Exception ex) when (cut is not null && ex is not AudioFormatException)
            {
                cut.Stop(AudioClipLoader.Reason(ex));
                break;
            }

            if (read <= 0)
            {
                break;
            }

            samples.Commit(read);
        }

        // A damaged page ends the stream early without a fault: the last page's position tells.
        var frames = samples.Count / channels;
        if (cut is not null && samples.Count < head && frames + c_FrameSlack < final)
        {
            cut.Stop($"the data is damaged: the Ogg Vorbis stream gives {frames} of its {final} sample frames");
        }

        if (samples.Count < channels)
        {
            throw new AudioFormatException(cut?.Reason ?? "the Ogg Vorbis stream holds no samples");
        }

        return AudioClip.FromSamples(name, samples.ToArray(channels), channels, rate);
    }

    // The length the last page claims; a stream cut short may have no sound claim at all.
    private static long Claimed(VorbisReader reader)
    {
        try
        {
            return Math.Max(0, reader.TotalSamples);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or InvalidOperationException)
        {
            return 0;
        }
    }
}
