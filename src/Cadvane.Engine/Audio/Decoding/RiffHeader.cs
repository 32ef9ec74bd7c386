using System.Buffers.Binary;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// Reads the size a RIFF wave file declares for its sample data, so that a file cut short can be
/// told from a complete one (the wave reader itself quietly plays what is there).
/// </summary>
internal static class RiffHeader
{
    /// <summary>The declared byte length of the "data" chunk, or null when the file does not say.</summary>
    public static long? DeclaredDataLength(Stream stream)
    {
        var start = stream.Position;
        try
        {
            Span<byte> header = stackalloc byte[12];
            if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12 || !header[..4].SequenceEqual("RIFF"u8))
            {
                return null; // RF64 keeps its sizes elsewhere; the reader checks those itself.
            }

            Span<byte> chunk = stackalloc byte[8];
            while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
            {
                var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                if (chunk[..4].SequenceEqual("data"u8))
                {
                    // Streaming writers that never went back to fill the size in leave it at its maximum.
                    return size == uint.MaxValue ? null : size;
                }

                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }

            return null;
        }
        finally
        {
            stream.Position = start;
        }
    }
}
