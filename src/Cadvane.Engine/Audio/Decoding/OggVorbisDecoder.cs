using NVorbis;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>Ogg Vorbis files through NVorbis.</summary>
internal static class OggVorbisDecoder
{
    private const int c_SamplesPerByteHint = 32;

    /// <summary>Decodes the file, or only its first <paramref name="seconds"/> when fewer.</summary>
    public static AudioClip Decode(Stream stream, string name, double seconds = double.PositiveInfinity)
    {
        if (!OggPages.EndsWithFinalPage(stream))
        {
            throw new AudioFormatException("the file is truncated: the Ogg stream's final page is missing");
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
        var samples = new SampleAccumulator(reader.TotalSamples * channels, stream.Length * c_SamplesPerByteHint);
        var block = channels * 4096;
        var head = WavDecoder.HeadSamples(seconds, rate, channels);
        while (samples.Count < head)
        {
            var read = reader.ReadSamples(samples.Reserve(block)[..block]);
            if (read <= 0)
            {
                break;
            }

            samples.Commit(read);
        }

        if (samples.Count < channels)
        {
            throw new AudioFormatException("the Ogg Vorbis stream holds no samples");
        }

        return AudioClip.FromSamples(name, samples.ToArray(channels), channels, rate);
    }
}
