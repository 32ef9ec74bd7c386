using System.Buffers.Binary;

namespace Cadvane.App.Skins;

/// <summary>
/// Whether a file holds a TrueType or OpenType font: its version tag, a table count from 1 to
/// 512, and a table directory whose every table lies inside the file. Reads the directory only,
/// so the time is linear in the number of tables and the memory constant.
/// </summary>
public static class FontCheck
{
    private const int c_MaxTables = 512;

    /// <summary>Null when <paramref name="path"/> is a font file, else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
            Span<byte> head = stackalloc byte[12];
            if (file.Read(head) != head.Length)
            {
                return "it is not a TrueType or OpenType font";
            }

            var tag = BinaryPrimitives.ReadUInt32BigEndian(head);
            // 1.0 and "true" outline TrueType glyphs, "OTTO" compact (CFF) ones.
            if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F))
            {
                return "it is not a TrueType or OpenType font";
            }

            var tables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
            if (tables is 0 or > c_MaxTables)
            {
                return $"the font lists {tables} tables";
            }

            Span<byte> record = stackalloc byte[16];
            for (var i = 0; i < tables; i++)
            {
                if (file.Read(record) != record.Length)
                {
                    return "the font is cut short";
                }

                var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                if (offset + length > file.Length)
                {
                    return "the font is cut short";
                }
            }

            return null;
        }
        catch (IOException e)
        {
            return $"it cannot be read ({e.Message})";
        }
        catch (UnauthorizedAccessException)
        {
            return "it may not be read";
        }
    }
}
