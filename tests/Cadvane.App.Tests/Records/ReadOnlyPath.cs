using System.Diagnostics;

namespace Cadvane.App.Tests.Records;

/// <summary>
/// Makes a file or folder read-only until disposed. Write bits are cleared; a process that the
/// bits do not stop (root) also marks it immutable, so the path is read-only for it too.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyPath : IDisposable
{
    private const UnixFileMode Writes = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    private readonly string m_Path;
    private readonly UnixFileMode m_Mode;
    private bool m_Disposed;

    public ReadOnlyPath(string path)
    {
        m_Path = path;
        m_Mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, m_Mode & ~Writes);
        if (Environment.IsPrivilegedProcess)
        {
            Attribute("+i");
        }

        // The fixture must hold, or the test proves nothing.
        var probe = Directory.Exists(path) ? Path.Join(path, "probe") : path;
        Assert.ThrowsAny<Exception>(() => File.AppendAllText(probe, "x"));
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        if (Environment.IsPrivilegedProcess)
        {
            Attribute("-i");
        }

        File.SetUnixFileMode(m_Path, m_Mode);
    }

    private void Attribute(string change)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true };
        start.ArgumentList.Add(change);
        start.ArgumentList.Add(m_Path);
        using var chattr = Process.Start(start)!;
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {change} '{m_Path}' failed: {error}");
    }
}
