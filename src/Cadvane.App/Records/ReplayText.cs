namespace Cadvane.App.Records;

/// <summary>The checks on a replay file's bytes before they are read as JSON, each one pass over them.</summary>
internal static class ReplayText
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>All of <paramref name="stream"/>, or null when it holds more than <paramref name="limit"/> bytes (no more than that is read).</summary>
    public static ReadOnlyMemory<byte>? ReadAtMost(Stream stream, int limit)
    {
        if (stream.CanSeek && stream.Length > limit)
        {
            return null;
        }

        var buffer = new byte[stream.CanSeek ? (int)stream.Length + 1 : 64 * 1024];
        var count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (count > limit)
                {
                    return null;
                }

                Array.Resize(ref buffer, (int)Math.Min((long)count * 2, limit + 1L));
            }

            var read = stream.Read(buffer, count, buffer.Length - count);
            if (read == 0)
            {
                break;
            }

            count += read;
        }

        return count > limit ? null : buffer.AsMemory(0, count);
    }

    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;

    /// <summary>
    /// False when a string holds a \u escape that is no character: half of a surrogate pair
    /// without the other half. (Anything else wrong is left to the JSON reader to find.)
    /// </summary>
    public static bool EscapesAreCharacters(ReadOnlySpan<byte> text)
    {
        var inString = false;
        for (var i = 0; i < text.Length; i++)
        {
            var b = text[i];
            if (!inString)
            {
                inString = b == '"';
                continue;
            }

            if (b == '"')
            {
                inString = false;
            }
            else if (b == '\\' && i + 1 < text.Length)
            {
                i++;
                if (text[i] != 'u' || Hex(text, i + 1) is not { } unit)
                {
                    continue;
                }

                i += 4;
                if (unit is >= 0xDC00 and <= 0xDFFF)
                {
                    return false;
                }

                if (unit is >= 0xD800 and <= 0xDBFF)
                {
                    // A high half must be followed at once by an escaped low half.
                    if (i + 2 >= text.Length || text[i + 1] != '\\' || text[i + 2] != 'u' || Hex(text, i + 3) is not (>= 0xDC00 and <= 0xDFFF))
                    {
                        return false;
                    }

                    i += 6;
                }
            }
        }

        return true;
    }

    /// <summary><paramref name="text"/> on one line: line breaks and other control characters become spaces.</summary>
    public static string OneLine(string text) =>
        string.Create(text.Length, text, static (span, from) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(from[i]) ? ' ' : from[i];
            }
        });

    private static int? Hex(ReadOnlySpan<byte> text, int at)
    {
        if (at + 4 > text.Length)
        {
            return null;
        }

        var value = 0;
        for (var i = at; i < at + 4; i++)
        {
            var digit = text[i] switch
            {
                >= (byte)'0' and <= (byte)'9' => text[i] - '0',
                >= (byte)'a' and <= (byte)'f' => text[i] - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => text[i] - 'A' + 10,
                _ => -1,
            };
            if (digit < 0)
            {
                return null;
            }

            value = (value * 16) + digit;
        }

        return value;
    }
}
