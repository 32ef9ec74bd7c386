using System.Buffers.Binary;

namespace Cadvane.App.Skins;

/// <summary>
/// Whether a file holds a whole PNG: the signature, an image header with a non-zero size first,
/// chunks whose lengths stay inside the file, and an end chunk. Reads chunk headers only, so the
/// time is linear in the number of chunks and the memory constant.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] s_Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when <paramref name="path"/> is a whole PNG, else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            Span<byte> head = stackalloc byte[8];
            Span<byte> size = stackalloc byte[8];
            if (file.Read(head) != 8 || !head.SequenceEqual(s_Signature))
            {
                return "it is not a PNG picture";
            }

            var first = true;
            while (true)
            {
                if (file.Read(head) != 8)
                {
                    return "the PNG picture is cut short";
                }

                var length = BinaryPrimitives.ReadUInt32BigEndian(head);
                var type = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
                if (first)
                {
                    if (type != 0x49484452 || length != 13)
                    {
                        return "the PNG picture has no image header";
                    }

                    if (file.Read(size) != 8 || BinaryPrimitives.ReadUInt32BigEndian(size) == 0 || BinaryPrimitives.ReadUInt32BigEndian(size[4..]) == 0)
                    {
                        return "the PNG picture has no size";
                    }

                    file.Seek(length - 8 + 4, SeekOrigin.Current);
                    first = false;
                    continue;
                }

                if ((long)length + 4 > file.Length - file.Position)
                {
                    return "the PNG picture is cut short";
                }

                if (type == 0x49454E44)
                {
                    return null;
                }

                file.Seek(length + 4, SeekOrigin.Current);
            }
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
