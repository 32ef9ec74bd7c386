namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// Checks that an Ogg file ends with its stream's final page, so that a file cut short is
/// reported rather than played as far as it goes.
/// </summary>
internal static class OggPages
{
    private const int c_MaxPageBytes = 65307;
    private const byte c_EndOfStreamFlag = 0x04;

    public static bool EndsWithFinalPage(Stream stream)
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
                return false;
            }

            // A page whose segments reach past the end of the file was cut short too.
            var segments = bytes[at + 26];
            if (at + 27 + segments > bytes.Length)
            {
                return false;
            }

            var body = 0;
            for (var i = 0; i < segments; i++)
            {
                body += bytes[at + 27 + i];
            }

            return at + 27 + segments + body <= bytes.Length;
        }
        finally
        {
            stream.Position = start;
        }
    }
}
