using System.Text;
using System.Text.Unicode;
using Mono.Unix;

namespace Cadvane.App.Library;

/// <summary>
/// Reading a song folder's files safely: a name must stay inside its song folder (no "..", no
/// absolute path or drive, no link leading out, no link to nothing), only regular files are opened (a pipe would
/// block the loading for ever), sizes are limited, and a chart's text is UTF-8 (a BOM is dropped)
/// without NUL bytes, else UTF-16 or an older encoding by the rule of <see cref="LegacyText"/>.
/// </summary>
internal static class SongFiles
{
    /// <summary>
    /// The real path of the file <paramref name="name"/> names inside the song folder whose real
    /// path is <paramref name="folder"/>; null with the reason when the name is refused.
    /// </summary>
    public static string? Inside(string folder, string name, out string? refusal)
    {
        refusal = NameProblem(name);
        if (refusal is not null)
        {
            return null;
        }

        var named = Path.Join(folder, name);
        var real = RealPath.Resolve(named);
        if (real is null)
        {
            refusal = "it is a link that loops";
        }
        else if (RealPath.IsDangling(named, real))
        {
            refusal = $"it is a link whose target '{real}' is missing";
        }
        else if (!RealPath.IsInside(folder, real))
        {
            refusal = $"it leads outside the song folder (to '{real}')";
        }

        return refusal is null ? real : null;
    }

    /// <summary>Why the file cannot be opened as a regular file of at most <paramref name="limit"/> bytes, or null.</summary>
    public static string? FileProblem(string path, long limit)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
            {
                return Directory.Exists(path) ? "it is a folder, not a file" : "the file does not exist";
            }

            if (!OperatingSystem.IsWindows() && new UnixFileInfo(path).FileType != FileTypes.RegularFile)
            {
                return "it is not a regular file";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return $"it cannot be read ({ex.Message})";
        }

        return info.Length > limit ? $"too large ({info.Length} bytes, limit {Size(limit)})" : null;
    }

    /// <summary>The chart file's text, or null with the problem (and its line and column where known).</summary>
    public static string? ReadText(string path, long limit, out string? problem, out int line, out int column) =>
        ReadText(path, limit, out problem, out line, out column, out _);

    /// <summary>
    /// The chart file's text, or null with the problem (and its line and column where known);
    /// <paramref name="encoding"/> names the encoding it was read in when that is not UTF-8.
    /// </summary>
    public static string? ReadText(string path, long limit, out string? problem, out int line, out int column, out string? encoding)
    {
        encoding = null;
        line = 0;
        column = 0;
        problem = FileProblem(path, limit);
        if (problem is not null)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, limit + 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({ex.Message})";
            return null;
        }

        if (bytes.Length > limit)
        {
            problem = $"too large (over {bytes.Length - 1} bytes, limit {Size(limit)})";
            return null;
        }

        return Decode(bytes, out problem, out line, out column, out encoding);
    }

    /// <summary>
    /// A chart file's text from its bytes, or null with the problem (and its line and column where
    /// known); <paramref name="encoding"/> names the encoding it was read in when that is not UTF-8.
    /// </summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, out string? problem, out int line, out int column, out string? encoding)
    {
        line = 0;
        column = 0;
        problem = null;
        encoding = null;
        ReadOnlySpan<byte> text = bytes;
        var marked = text.StartsWith("\uFEFF"u8);
        if (marked)
        {
            text = text[3..];
        }
        else if (LegacyText.IsUtf16(text, out var bigEndian))
        {
            var wide = LegacyText.FromUtf16(text, bigEndian);
            problem = wide is null ? "it is not UTF-16 text (it has a UTF-16 byte order mark, then an invalid sequence)"
                : wide.Contains('\0', StringComparison.Ordinal) ? "it is a binary file, not text (it holds NUL characters)" : null;
            encoding = LegacyText.Utf16;
            return problem is null ? wide : null;
        }

        var nul = text.IndexOf((byte)0);
        if (nul >= 0)
        {
            (line, column) = Where(text, nul);
            problem = "it is a binary file, not text (it holds NUL bytes)";
            return null;
        }

        if (Utf8.IsValid(text))
        {
            return Encoding.UTF8.GetString(text);
        }

        if (!marked)
        {
            return LegacyText.Decode(text, out encoding);
        }

        // A file that says it is UTF-8 and is not.
        var chars = new char[text.Length];
        Utf8.ToUtf16(text, chars, out var read, out _, replaceInvalidSequences: false);
        (line, column) = Where(text, read);
        problem = "it is not UTF-8 text (an invalid byte sequence)";
        return null;
    }

    private static string? NameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "no file is named";
        }

        if (name.Contains('\0'))
        {
            return "the name holds a NUL character";
        }

        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]))
        {
            return "it names a drive";
        }

        if (Path.IsPathRooted(name) || name[0] is '/' or '\\')
        {
            return "it is an absolute path";
        }

        return name.Split('/', '\\').Contains("..") ? "it climbs out of the song folder with '..'" : null;
    }

    private static byte[] ReadAtMost(string path, long count)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var buffer = new byte[(int)Math.Min(count, Math.Max(stream.Length, 0) + 1)];
        var total = 0;
        while (total < buffer.Length)
        {
            var got = stream.Read(buffer, total, buffer.Length - total);
            if (got == 0)
            {
                break;
            }

            total += got;
        }

        return total == buffer.Length ? buffer : buffer[..total];
    }

    private static (int Line, int Column) Where(ReadOnlySpan<byte> text, int offset)
    {
        var before = text[..offset];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (before.Count((byte)'\n') + 1, offset - lineStart + 1);
    }

    private static string Size(long bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";
}
