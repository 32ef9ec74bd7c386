namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// Finds where MPEG audio really starts: the first offset from which several frame headers in a
/// row parse, agree with each other, and each frame's computed length lands on the next header.
/// Chance bytes almost never do that, so noise, text or other data is never taken for MPEG audio.
/// </summary>
internal static class MpegFrameRun
{
    /// <summary>Frames in a row that make a run.</summary>
    public const int c_Frames = 4;

    /// <summary>Bytes searched for the start of a run (junk before the first frame is allowed).</summary>
    public const int c_SearchBytes = 1 << 16;

    /// <summary>Bytes to read so that a run starting anywhere in the searched range is seen whole.</summary>
    public const int c_ProbeBytes = c_SearchBytes + (c_Frames * MpegFrameHeader.c_MaxLength) + MpegFrameHeader.c_Bytes;

    /// <summary>
    /// The offset in <paramref name="bytes"/> where a run starts, or -1. When
    /// <paramref name="reachesEnd"/> says the bytes are the whole rest of the file, a shorter run
    /// also counts if its frames end exactly at the end (a very short sound), or at an ID3v1 tag.
    /// </summary>
    public static int Find(ReadOnlySpan<byte> bytes, bool reachesEnd)
    {
        var last = Math.Min(bytes.Length - MpegFrameHeader.c_Bytes, c_SearchBytes);
        for (var at = 0; at <= last; at++)
        {
            if (bytes[at] == 0xFF && IsRunAt(bytes, at, reachesEnd))
            {
                return at;
            }
        }

        return -1;
    }

    private static bool IsRunAt(ReadOnlySpan<byte> bytes, int at, bool reachesEnd)
    {
        if (!MpegFrameHeader.TryParse(bytes[at..], out var first))
        {
            return false;
        }

        var next = at + first.Length;
        for (var frames = 1; frames < c_Frames; frames++)
        {
            if (reachesEnd && frames >= 2 && (next == bytes.Length || IsId3v1TagAt(bytes, next)))
            {
                return true;
            }

            if (!MpegFrameHeader.TryParse(bytes[Math.Min(next, bytes.Length)..], out var header) || !first.SameStreamAs(header))
            {
                return false;
            }

            next += header.Length;
        }

        return true;
    }

    private static bool IsId3v1TagAt(ReadOnlySpan<byte> bytes, int at) =>
        at + 128 == bytes.Length && bytes[at..].StartsWith("TAG"u8);
}
