namespace Cadvane.App.Library;

/// <summary>
/// A path with every symbolic link on the way followed, as the file system would open it, so that
/// where a name really leads can be checked before the file is read.
/// </summary>
internal static class RealPath
{
    private const int c_MaxLinks = 40;

    public static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The real path; null when the links loop or nest too deep. Parts that do not exist are kept as named.</summary>
    public static string? Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? string.Empty;
        var pending = new List<string>(Split(full[root.Length..]));
        var current = root;
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending[0];
            pending.RemoveAt(0);
            if (part is "" or ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }

            var next = Path.Join(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (IOException)
            {
                target = null;
            }
            catch (UnauthorizedAccessException)
            {
                target = null;
            }

            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > c_MaxLinks)
            {
                return null;
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? root;
                target = target[current.Length..];
            }

            pending.InsertRange(0, Split(target));
        }

        return current;
    }

    /// <summary>Whether <paramref name="path"/> lies inside <paramref name="folder"/> (both real paths).</summary>
    public static bool IsInside(string folder, string path)
    {
        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, Comparison);
    }

    /// <summary>
    /// Whether <paramref name="path"/>, whose real path is <paramref name="real"/>, is a link (or
    /// lies below one) that leads to nothing.
    /// </summary>
    public static bool IsDangling(string path, string real) =>
        !string.Equals(Path.GetFullPath(path), real, Comparison) && !File.Exists(real) && !Directory.Exists(real);

    private static string[] Split(string path) =>
        path.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
}
