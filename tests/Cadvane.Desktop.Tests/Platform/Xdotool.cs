using System.Diagnostics;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>An xdotool reading commands from its input, on the virtual screen a probe or the game runs in.</summary>
internal sealed class Xdotool : IDisposable
{
    private readonly Process m_Process;

    private Xdotool(Process process) => m_Process = process;

    /// <summary>Starts xdotool on the screen named by a "display &lt;display&gt; [&lt;authority file&gt;]" line.</summary>
    public static Xdotool On(string displayLine)
    {
        ProbeProcess.RequireProgram("xdotool", "xdotool");
        var display = displayLine.Split(' ');
        var info = new ProcessStartInfo("xdotool") { RedirectStandardInput = true, UseShellExecute = false };
        info.ArgumentList.Add("-");
        info.Environment["DISPLAY"] = display[1];
        if (display.Length > 2 && display[2].Length > 0)
        {
            info.Environment["XAUTHORITY"] = display[2];
        }

        return new Xdotool(Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start."));
    }

    /// <summary>Sends one command line at once.</summary>
    public void Send(string command)
    {
        m_Process.StandardInput.WriteLine(command);
        m_Process.StandardInput.Flush();
    }

    public void Dispose()
    {
        try
        {
            m_Process.StandardInput.Close();
            if (!m_Process.WaitForExit(5000))
            {
                m_Process.Kill();
            }
        }
        finally
        {
            m_Process.Dispose();
        }
    }
}
