using System.Buffers.Binary;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// The checked layout of a RIFF or RF64 wave file: its sample format and where its sample data
/// lies. Every size the file declares is held against the file's real length and every format
/// field against the format's own rules before the caller allocates anything.
/// </summary>
internal sealed record WavLayout(WavSampleFormat Format, long DataOffset, long DataLength)
{
    private const uint c_UnknownSize = uint.MaxValue;

    /// <summary>The layout; when <paramref name="cut"/> is given, sample data cut short is taken as far as it goes.</summary>
    public static WavLayout Read(Stream stream, CutShort? cut = null)
    {
        var fileLength = stream.Length;
        Span<byte> chunk = stackalloc byte[WavSampleFormat.c_MaxChunkBytes];
        stream.Position = 0;
        if (stream.ReadAtLeast(chunk[..12], 12, throwOnEndOfStream: false) < 12)
        {
            throw new AudioFormatException("the file is truncated: the WAV header is incomplete");
        }

        var isRf64 = chunk[..4].SequenceEqual("RF64"u8);
        long? rf64DataLength = null;
        WavSampleFormat? format = null;
        var at = 12L;
        while (true)
        {
            if (at + 8 > fileLength)
            {
                throw new AudioFormatException(format is null ? "the WAV file has no format chunk" : "the WAV file has no sample data");
            }

            stream.Position = at;
            stream.ReadExactly(chunk[..8]);
            var id = chunk[..4];
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
            var body = at + 8;
            var left = fileLength - body;
            if (isRf64 && at == 12 && !id.SequenceEqual("ds64"u8))
            {
                throw new AudioFormatException("the RF64 file does not start with its ds64 chunk");
            }

            if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                {
                    throw new AudioFormatException("the WAV file has no format chunk before its samples");
                }

                // RF64 keeps the real size in its ds64 chunk; a RIFF streaming writer that never
                // went back to fill the size in leaves it at its maximum, meaning "to the end".
                long declared = isRf64 && size == c_UnknownSize ? rf64DataLength ?? left : size == c_UnknownSize ? left : size;
                if (declared > left)
                {
                    CutShort.Refuse(cut, $"the file is truncated: the WAV header declares {declared} bytes of samples but only {left} are present");
                    declared = left;
                }

                return new WavLayout(format, body, declared - (declared % format.BlockAlign));
            }

            if (size > left)
            {
                throw new AudioFormatException($"the WAV chunk '{ChunkName(id)}' declares {size} bytes but only {left} are present");
            }

            if (id.SequenceEqual("fmt "u8))
            {
                var read = (int)Math.Min(size, WavSampleFormat.c_MaxChunkBytes);
                stream.ReadExactly(chunk[..read]);
                format = WavSampleFormat.Parse(chunk[..read]);
            }
            else if (isRf64 && id.SequenceEqual("ds64"u8))
            {
                if (size < 28)
                {
                    throw new AudioFormatException($"the RF64 ds64 chunk is {size} bytes, fewer than the 28 it needs");
                }

                stream.ReadExactly(chunk[..16]);
                var dataLength = BinaryPrimitives.ReadUInt64LittleEndian(chunk[8..16]);
                rf64DataLength = dataLength > long.MaxValue ? long.MaxValue : (long)dataLength;
            }

            at = body + size + (size & 1);
        }
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> name = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            name[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        }

        return new string(name);
    }
}
