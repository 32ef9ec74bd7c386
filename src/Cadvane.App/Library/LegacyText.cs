using System.Text;

namespace Cadvane.App.Library;

/// <summary>
/// Decodes chart text that is not UTF-8, as old chart packs were saved. The rule: a byte order
/// mark FF FE or FE FF means UTF-16 (little or big end first). Otherwise, when every byte from
/// 0x80 up belongs to a well-formed Shift-JIS character and more than half of those characters
/// are double-byte ones led by 0x81 to 0x9F (kana, the common kanji, full-width signs: bytes
/// Windows-1252 gives to rare punctuation), the text is Shift-JIS; else it is Windows-1252.
/// </summary>
internal static class LegacyText
{
    public const string Utf16 = "UTF-16";
    public const string ShiftJis = "Shift-JIS";
    public const string Windows1252 = "Windows-1252";

    /// <summary>Whether the bytes start with a UTF-16 byte order mark, and which end first.</summary>
    public static bool IsUtf16(ReadOnlySpan<byte> bytes, out bool bigEndian)
    {
        bigEndian = bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF;
        return bigEndian || (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE);
    }

    /// <summary>UTF-16 text after its byte order mark, or null when it is not well formed (an odd length, a lone surrogate).</summary>
    public static string? FromUtf16(ReadOnlySpan<byte> bytes, bool bigEndian)
    {
        var body = bytes[2..];
        if (body.Length % 2 != 0)
        {
            return null;
        }

        var strict = (Encoding)new UnicodeEncoding(bigEndian, byteOrderMark: false, throwOnInvalidBytes: true);
        try
        {
            return strict.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>The text of bytes that are not UTF-8, with the name of the encoding the rule chose.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes, out string encoding)
    {
        encoding = LooksShiftJis(bytes) ? ShiftJis : Windows1252;
        var code = encoding == ShiftJis ? 932 : 1252;
        return CodePagesEncodingProvider.Instance.GetEncoding(code)!.GetString(bytes);
    }

    /// <summary>True when the bytes are well-formed Shift-JIS and mostly its kana and common kanji.</summary>
    public static bool LooksShiftJis(ReadOnlySpan<byte> bytes)
    {
        var characters = 0;
        var common = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (b < 0x80)
            {
                continue;
            }

            characters++;
            if (b is >= 0xA1 and <= 0xDF)
            {
                // A half-width katakana: one byte.
                continue;
            }

            if (b is not ((>= 0x81 and <= 0x9F) or (>= 0xE0 and <= 0xFC)) || i + 1 >= bytes.Length
                || bytes[i + 1] is not ((>= 0x40 and <= 0x7E) or (>= 0x80 and <= 0xFC)))
            {
                return false;
            }

            common += b <= 0x9F ? 1 : 0;
            i++;
        }

        return common * 2 > characters;
    }
}
