using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Platform;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// Opens checked addresses in the system browser by starting the platform's opener program with
/// the address as its one argument: no shell, no command line to be parsed. The opener is not
/// waited for; when it is missing or ends with a failure, the player is told, with the address
/// to open by hand. An opener's end is heard on another thread and told on the game's, once a frame
/// (add the opener as a frame system of its world).
/// </summary>
public sealed class SystemBrowserOpener : BrowserOpener, IFrameSystem
{
    private readonly Func<ProcessStartInfo, Task<int>?> m_Start;
    private readonly ConcurrentQueue<(Uri Address, string Program, int ExitCode, object? Context)> m_Failed = new();

    public SystemBrowserOpener(GameLog log)
        : this(log, StartProcess)
    {
    }

    /// <summary>With <paramref name="start"/> standing in for starting the process (tests): true when it started, and then succeeded.</summary>
    public SystemBrowserOpener(GameLog log, Func<ProcessStartInfo, bool> start)
        : this(log, info => start(info) ? Task.FromResult(0) : null)
    {
    }

    private SystemBrowserOpener(GameLog log, Func<ProcessStartInfo, Task<int>?> start)
        : base(log)
    {
        m_Start = start;
    }

    /// <summary>With <paramref name="start"/> standing in for starting the process (tests): its exit code to come, or null when it did not start.</summary>
    public static SystemBrowserOpener Watching(GameLog log, Func<ProcessStartInfo, Task<int>?> start) => new(log, start);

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

    /// <summary>Tells the player of every opener that ended with a failure since the last frame.</summary>
    public void RunFrame(World world)
    {
        while (m_Failed.TryDequeue(out var failed))
        {
            Log.PlayerError(
                $"The link '{failed.Address.AbsoluteUri}' could not be opened: '{failed.Program}' ended with code {failed.ExitCode}; open the address in a browser yourself.",
                failed.Context);
        }
    }

    protected override bool Launch(Uri address, object? context)
    {
        var info = StartInfoFor(address);
        try
        {
            if (m_Start(info) is { } exit)
            {
                _ = exit.ContinueWith(
                    t =>
                    {
                        if (t.IsCompletedSuccessfully && t.Result != 0)
                        {
                            m_Failed.Enqueue((address, info.FileName, t.Result, context));
                        }
                    },
                    TaskScheduler.Default);
                return true;
            }

            Log.PlayerError($"The link '{address.AbsoluteUri}' could not be opened: '{info.FileName}' did not start; open the address in a browser yourself.", context);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.PlayerError($"The link '{address.AbsoluteUri}' could not be opened with '{info.FileName}': {ex.Message}{Hint(info.FileName)}; open the address in a browser yourself.", context);
        }

        return false;
    }

    private static string Hint(string program) =>
        program == "xdg-open" ? " (no program to open links was found; it comes with the xdg-utils package)" : string.Empty;

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }

    private static Task<int>? StartProcess(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        return process is null ? null : ExitOf(process);
    }

    private static async Task<int> ExitOf(Process process)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            return process.ExitCode;
        }
    }
}
