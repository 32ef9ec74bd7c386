using Mono.Unix;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// Refuses anything but a regular file before it is opened: opening a pipe blocks until someone
/// writes to it, and a device never ends.
/// </summary>
internal static class RegularFileCheck
{
    /// <summary>Why the path cannot be loaded as a file, or null when it is a regular file.</summary>
    public static string? Problem(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            // Follows symbolic links: what counts is what would be opened.
            var type = new UnixFileInfo(path).FileType;
            if (type != FileTypes.RegularFile)
            {
                return $"it is not a regular file but a {Describe(type)}";
            }
        }

        return new FileInfo(path).Length == 0 ? "the file is empty" : null;
    }

    private static string Describe(FileTypes type) => type switch
    {
        FileTypes.Fifo => "named pipe",
        FileTypes.CharacterDevice or FileTypes.BlockDevice => "device",
        FileTypes.Socket => "socket",
        FileTypes.Directory => "folder",
        _ => "special file",
    };
}
