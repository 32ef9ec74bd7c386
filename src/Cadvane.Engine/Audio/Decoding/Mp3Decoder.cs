using NLayer;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// MPEG audio (layers I to III) through NLayer. The decoder only ever sees the stream from the
/// first of a run of real frames on: tags are stepped over and checked, noise is refused.
/// </summary>
internal static class Mp3Decoder
{
    // No MPEG layer or bit rate yields more than 24 decoded samples per byte of stream.
    private const int c_MaxSamplesPerByte = 24;

    /// <summary>
    /// Decodes the file, or only its first <paramref name="seconds"/> when fewer. With
    /// <paramref name="cut"/>, frames that fail part of the way through give the sound as far as it goes.
    /// </summary>
    public static AudioClip Decode(Stream stream, string name, double seconds = double.PositiveInfinity, CutShort? cut = null)
    {
        var audioStart = Id3Tag.SkipTags(stream, 0);
        var probe = new byte[(int)Math.Min(stream.Length - audioStart, MpegFrameRun.c_ProbeBytes)];
        stream.Position = audioStart;
        stream.ReadExactly(probe);
        var run = MpegFrameRun.Find(probe, reachesEnd: audioStart + probe.Length == stream.Length);
        if (run < 0)
        {
            throw new AudioFormatException("no MPEG audio frames were found (no run of consecutive frame headers)");
        }

        var start = audioStart + run;
        using var window = new StreamWindow(stream, start, stream.Length - start);
        MpegFile mpeg;
        try
        {
            mpeg = new MpegFile(window);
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

        var samples = new SampleAccumulator(mpeg.Length / sizeof(float), window.Length * c_MaxSamplesPerByte);
        var chunk = new float[channels * 4096];
        var head = WavDecoder.HeadSamples(seconds, rate, channels);
        while (samples.Count < head)
        {
            int read;
            try
            {
                read = mpeg.ReadSamples(chunk, 0, chunk.Length);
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

            chunk.AsSpan(0, read).CopyTo(samples.Reserve(read));
            samples.Commit(read);
        }

        if (samples.Count < channels)
        {
            throw new AudioFormatException(cut?.Reason ?? "no MPEG audio frames could be decoded");
        }

        return AudioClip.FromSamples(name, samples.ToArray(channels), channels, rate);
    }
}
