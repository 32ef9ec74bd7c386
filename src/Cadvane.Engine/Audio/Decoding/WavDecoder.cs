using NAudio.Wave;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>RIFF/RF64 wave files (integer PCM and float) through NAudio's reader.</summary>
internal static class WavDecoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        var declaredBytes = RiffHeader.DeclaredDataLength(stream);
        using var reader = new WaveFileReader(stream);
        var format = reader.WaveFormat;
        if (format.Channels < 1 || format.SampleRate < 1 || format.BlockAlign < 1)
        {
            throw new AudioFormatException($"the WAV header is invalid ({format.Channels} channels at {format.SampleRate} Hz)");
        }

        ISampleProvider provider;
        try
        {
            provider = reader.ToSampleProvider();
        }
        catch (ArgumentException ex)
        {
            throw new AudioFormatException($"the WAV sample format {format.Encoding} with {format.BitsPerSample} bits is not supported", ex);
        }

        if (declaredBytes > reader.Length)
        {
            throw new AudioFormatException($"the file is truncated: the WAV header declares {declaredBytes} bytes of samples but only {reader.Length} are present");
        }

        var declaredFrames = reader.Length / format.BlockAlign;
        var samples = new SampleAccumulator(declaredFrames * format.Channels);
        var block = format.Channels * 4096;
        while (true)
        {
            var read = provider.Read(samples.Reserve(block)[..block]);
            if (read <= 0)
            {
                break;
            }

            samples.Commit(read);
        }

        var frames = samples.Count / format.Channels;
        if (frames < declaredFrames)
        {
            throw new AudioFormatException($"the file is truncated: {declaredFrames} sample frames were expected but only {frames} could be read");
        }

        if (frames == 0)
        {
            throw new AudioFormatException("the WAV file holds no samples");
        }

        return AudioClip.FromSamples(name, samples.ToArray(format.Channels), format.Channels, format.SampleRate);
    }
}
