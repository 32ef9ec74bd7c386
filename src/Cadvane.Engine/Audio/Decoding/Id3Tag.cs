namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// Steps over the ID3v2 tags in front of MPEG audio. A tag's declared size is checked against
/// what the file holds before anything relies on it, so a lying header costs nothing.
/// </summary>
internal static class Id3Tag
{
    private const int c_HeaderBytes = 10;
    private const int c_MaxTags = 8;

    public static bool StartsWithTag(ReadOnlySpan<byte> head) => head.StartsWith("ID3"u8);

    /// <summary>The offset just past the tags starting at <paramref name="start"/> (the same offset when there are none).</summary>
    public static long SkipTags(Stream stream, long start)
    {
        Span<byte> header = stackalloc byte[c_HeaderBytes];
        var at = start;
        for (var tags = 0; tags < c_MaxTags; tags++)
        {
            stream.Position = at;
            if (stream.ReadAtLeast(header, c_HeaderBytes, throwOnEndOfStream: false) < c_HeaderBytes || !StartsWithTag(header))
            {
                return at;
            }

            // Major version 2 to 4; the size is four 7-bit bytes and excludes this header and any footer.
            if (header[3] is < 2 or > 4 || header[4] == 0xFF || (header[6] | header[7] | header[8] | header[9]) >= 0x80)
            {
                throw new AudioFormatException("the ID3 tag header is damaged");
            }

            long size = (header[6] << 21) | (header[7] << 14) | (header[8] << 7) | header[9];
            var footer = header[3] == 4 && (header[5] & 0x10) != 0 ? c_HeaderBytes : 0;
            var end = at + c_HeaderBytes + size + footer;
            if (end > stream.Length)
            {
                throw new AudioFormatException($"the ID3 tag declares {size} bytes but the file holds only {stream.Length - at - c_HeaderBytes} after its header");
            }

            at = end;
        }

        return at;
    }
}
