using NAudio.Wave;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// RIFF/RF64 wave files (integer PCM and float). The layout is read and checked here; NAudio
/// converts the checked stretch of sample data to floats.
/// </summary>
internal static class WavDecoder
{
    /// <summary>
    /// Decodes the file, or only its first <paramref name="seconds"/> when fewer. With
    /// <paramref name="cut"/>, data that ends or fails early gives the sound as far as it goes.
    /// </summary>
    public static AudioClip Decode(Stream stream, string name, double seconds = double.PositiveInfinity, CutShort? cut = null)
    {
        var layout = WavLayout.Read(stream, cut);
        var format = layout.Format;
        var expected = layout.DataLength / format.BytesPerSample;
        if (expected == 0)
        {
            throw new AudioFormatException(cut?.Reason ?? "the WAV file holds no samples");
        }

        if (expected > SampleAccumulator.c_MaxSamples)
        {
            throw new AudioFormatException("the sound is too long to load");
        }

        expected = Math.Min(expected, HeadSamples(seconds, format.SampleRate, format.Channels));
        using var data = new StreamWindow(stream, layout.DataOffset, layout.DataLength);
        using var raw = new RawSourceWaveStream(data, format.ToWaveFormat());
        ISampleProvider provider;
        try
        {
            provider = raw.ToSampleProvider();
        }
        catch (ArgumentException ex)
        {
            throw new AudioFormatException($"the WAV sample format with {format.BitsPerSample} bits is not supported", ex);
        }

        var samples = new SampleAccumulator(expected, expected);
        var block = format.Channels * 4096;
        while (samples.Count < expected)
        {
            var want = (int)Math.Min(block, expected - samples.Count);
            int read;
            try
            {
                read = provider.Read(samples.Reserve(want)[..want]);
            }
            catch (IOException ex) when (cut is not null)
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

        if (samples.Count < expected)
        {
            CutShort.Refuse(cut, $"the file is truncated: {expected / format.Channels} sample frames were expected but only {samples.Count / format.Channels} could be read");
        }

        if (samples.Count < format.Channels)
        {
            throw new AudioFormatException(cut?.Reason ?? "the WAV file holds no samples");
        }

        return AudioClip.FromSamples(name, samples.ToArray(format.Channels), format.Channels, format.SampleRate);
    }

    /// <summary>How many samples <paramref name="seconds"/> of sound hold (all of them for an endless stretch).</summary>
    internal static long HeadSamples(double seconds, int rate, int channels) =>
        double.IsFinite(seconds) ? Math.Max(channels, (long)Math.Ceiling(Math.Max(0, seconds) * rate) * channels) : long.MaxValue;
}
