namespace Cadvane.App.Library.Index;

/// <summary>A chart file as the index knows it: its path, size, last write time (UTC ticks), content hash and when it was first seen.</summary>
public readonly record struct IndexedFile(string Path, long Size, long Modified, string Hash, long Seen)
{
    /// <summary>The file's size and last write time now; null when it cannot be looked at.</summary>
    public static (long Size, long Modified)? Stat(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
