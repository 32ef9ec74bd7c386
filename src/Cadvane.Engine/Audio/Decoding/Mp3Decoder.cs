using NLayer;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>MPEG audio (layers I to III) through NLayer.</summary>
internal static class Mp3Decoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        MpegFile mpeg;
        try
        {
            mpeg = new MpegFile(stream);
        }
        catch (InvalidDataException ex)
        {
            throw new AudioFormatException("no MPEG audio frames were found", ex);
        }

        using var owned = mpeg;
        var channels = mpeg.Channels;
        var rate = mpeg.SampleRate;
        if (channels < 1 || rate < 1)
        {
            throw new AudioFormatException("no MPEG audio frames were found");
        }

        var samples = new SampleAccumulator(mpeg.Length / sizeof(float));
        var chunk = new float[channels * 4096];
        while (true)
        {
            var read = mpeg.ReadSamples(chunk, 0, chunk.Length);
            if (read <= 0)
            {
                break;
            }

            chunk.AsSpan(0, read).CopyTo(samples.Reserve(read));
            samples.Commit(read);
        }

        if (samples.Count < channels)
        {
            throw new AudioFormatException("no MPEG audio frames could be decoded");
        }

        return AudioClip.FromSamples(name, samples.ToArray(channels), channels, rate);
    }
}
