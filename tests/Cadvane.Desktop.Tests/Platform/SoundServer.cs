using System.Diagnostics;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>A sound server with a null sink for the window tests, started when none runs.</summary>
internal static class SoundServer
{
    /// <summary>True when a sound server runs (already, or started now); false plays without sound.</summary>
    public static bool EnsureRunning()
    {
        if (!ProbeProcess.OnPath("pulseaudio"))
        {
            return false;
        }

        if (Run("--check") == 0)
        {
            return true;
        }

        // Leaves by itself once idle for a minute after the tests.
        Run("--daemonize=yes", "--exit-idle-time=60", "-n", "--load=module-null-sink sink_name=null", "--load=module-native-protocol-unix");
        return Run("--check") == 0;
    }

    private static int Run(params string[] args)
    {
        var info = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        if (!p.WaitForExit(10_000))
        {
            p.Kill(entireProcessTree: true);
            return -1;
        }

        return p.ExitCode;
    }
}
