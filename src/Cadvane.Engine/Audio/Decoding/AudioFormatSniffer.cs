namespace Cadvane.Engine.Audio.Decoding;

/// <summary>Tells a file's format from its first bytes, with the file name's extension as a hint.</summary>
internal static class AudioFormatSniffer
{
    public const int c_HeaderBytes = 12;

    public static AudioFileFormat Detect(ReadOnlySpan<byte> head, string path)
    {
        if (head.Length >= 12 && (head[..4].SequenceEqual("RIFF"u8) || head[..4].SequenceEqual("RF64"u8)) && head[8..12].SequenceEqual("WAVE"u8))
        {
            return AudioFileFormat.Wav;
        }

        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8))
        {
            return AudioFileFormat.OggVorbis;
        }

        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8))
        {
            return AudioFileFormat.Mp3;
        }

        // An MPEG audio frame sync: eleven set bits, then a layer other than "reserved".
        if (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0 && (head[1] & 0x06) != 0)
        {
            return AudioFileFormat.Mp3;
        }

        // MPEG streams may start with junk before the first frame; the decoder looks for it.
        return HasExtension(path, ".mp3") ? AudioFileFormat.Mp3 : AudioFileFormat.Unknown;
    }

    private static bool HasExtension(string path, string extension) =>
        string.Equals(Path.GetExtension(path), extension, StringComparison.OrdinalIgnoreCase);
}
