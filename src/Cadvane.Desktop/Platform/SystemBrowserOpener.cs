using System.ComponentModel;
using System.Diagnostics;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Platform;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// Opens checked addresses in the system browser by starting the platform's opener program with
/// the address as its one argument: no shell, no command line to be parsed.
/// </summary>
public sealed class SystemBrowserOpener : BrowserOpener
{
    private readonly Func<ProcessStartInfo, bool> m_Start;

    public SystemBrowserOpener(GameLog log)
        : this(log, StartProcess)
    {
    }

    /// <summary>With <paramref name="start"/> standing in for starting the process (tests).</summary>
    public SystemBrowserOpener(GameLog log, Func<ProcessStartInfo, bool> start)
        : base(log)
    {
        m_Start = start;
    }

    /// <summary>How the opener program is started for <paramref name="address"/>.</summary>
    public static ProcessStartInfo StartInfoFor(Uri address)
    {
        var info = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    protected override bool Launch(Uri address, object? context)
    {
        var info = StartInfoFor(address);
        try
        {
            if (m_Start(info))
            {
                return true;
            }

            Log.Error($"The link '{address.AbsoluteUri}' could not be opened: '{info.FileName}' did not start.", context);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"The link '{address.AbsoluteUri}' could not be opened with '{info.FileName}': {ex.Message}", context);
        }

        return false;
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
