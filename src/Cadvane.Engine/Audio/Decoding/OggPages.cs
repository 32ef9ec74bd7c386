namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// Checks that an Ogg file ends with its stream's final page, so that a file cut short is
/// reported rather than played as far as it goes.
/// </summary>
internal static class OggPages
{
    private const int c_MaxPageBytes = 65307;
    private const byte c_EndOfStreamFlag = 0x04;

    public static bool EndsWithFinalPage(Stream stream) => FinalPosition(stream) >= 0;

    /// <summary>
    /// The sample position the stream's final page declares (the sound's length in frames), or -1
    /// when the file does not end with a whole final page.
    /// </summary>
    public static long FinalPosition(Stream stream)
    {
        var start = stream.Position;
        try
        {
            var tail = (int)Math.Min(stream.Length, c_MaxPageBytes);
            var bytes = new byte[tail];
            stream.Seek(-tail, SeekOrigin.End);
            stream.ReadExactly(bytes);

            // The last page header: "OggS", version 0, then the header-type flags.
            var at = bytes.AsSpan().LastIndexOf("OggS"u8);
            if (at < 0 || at + 27 > bytes.Length || (bytes[at + 5] & c_EndOfStreamFlag) == 0)
            {
                return -1;
            }

            // A page whose segments reach past the end of the file was cut short too.
            var segments = bytes[at + 26];
            if (at + 27 + segments > bytes.Length)
            {
                return -1;
            }

            var body = 0;
            for (var i = 0; i < segments; i++)
            {
                body += bytes[at + 27 + i];
            }

            return at + 27 + segments + body <= bytes.Length ? Math.Max(0, System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(at + 6, 8))) : -1;
        }
        finally
        {
            stream.Position = start;
        }
    }
}
