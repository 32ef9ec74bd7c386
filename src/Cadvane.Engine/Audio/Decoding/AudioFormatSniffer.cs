namespace Cadvane.Engine.Audio.Decoding;

/// <summary>Tells a file's format from its content alone; the extension only shapes the error.</summary>
internal static class AudioFormatSniffer
{
    /// <summary>Bytes of the file's start to hand to <see cref="Detect"/>.</summary>
    public const int c_ProbeBytes = MpegFrameRun.c_ProbeBytes;

    /// <param name="head">The file's first bytes (up to <see cref="c_ProbeBytes"/>).</param>
    /// <param name="isWholeFile">Whether <paramref name="head"/> is the entire file.</param>
    public static AudioFileFormat Detect(ReadOnlySpan<byte> head, bool isWholeFile)
    {
        if (head.Length >= 12 && (head[..4].SequenceEqual("RIFF"u8) || head[..4].SequenceEqual("RF64"u8)) && head[8..12].SequenceEqual("WAVE"u8))
        {
            return AudioFileFormat.Wav;
        }

        if (head.StartsWith("OggS"u8))
        {
            return AudioFileFormat.OggVorbis;
        }

        // MPEG audio has no signature of its own: either a tag says so, or the frames themselves do.
        if (Id3Tag.StartsWithTag(head) || MpegFrameRun.Find(head, isWholeFile) >= 0)
        {
            return AudioFileFormat.Mp3;
        }

        return AudioFileFormat.Unknown;
    }
}
