using System.Diagnostics;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// An xdotool reading commands from its input, on the virtual screen a probe or the game runs in.
/// It plays its commands (and their sleeps) in its own time; <see cref="Sync"/> waits until it has
/// played all sent so far, and <see cref="Screen"/> reads what the window shows.
/// </summary>
internal sealed class Xdotool : IDisposable
{
    private static readonly TimeSpan s_SyncLimit = TimeSpan.FromSeconds(60);

    private readonly Process m_Process;
    private readonly string m_DisplayLine;
    private XScreen? m_Screen;
    private int m_Syncs;

    private Xdotool(Process process, string displayLine)
    {
        m_Process = process;
        m_DisplayLine = displayLine;
    }

    /// <summary>The screen the commands go to, as the test process sees it.</summary>
    public XScreen Screen => m_Screen ??= new XScreen(m_DisplayLine);

    /// <summary>Starts xdotool on the screen named by a "display &lt;display&gt; [&lt;authority file&gt;]" line.</summary>
    public static Xdotool On(string displayLine)
    {
        ProbeProcess.RequireProgram("xdotool", "xdotool");
        var display = displayLine.Split(' ');
        var info = new ProcessStartInfo("xdotool") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("-");
        info.Environment["DISPLAY"] = display[1];
        if (display.Length > 2 && display[2].Length > 0)
        {
            info.Environment["XAUTHORITY"] = display[2];
        }

        return new Xdotool(Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start."), displayLine);
    }

    /// <summary>Sends one command line at once.</summary>
    public void Send(string command)
    {
        m_Process.StandardInput.WriteLine(command);
        m_Process.StandardInput.Flush();
    }

    /// <summary>Waits until xdotool has played every command sent before: it echoes a mark only after them.</summary>
    public void Sync()
    {
        var mark = $"sync-{++m_Syncs}";
        Send($"exec --sync echo {mark}");
        var deadline = DateTime.UtcNow + s_SyncLimit;
        while (true)
        {
            var line = m_Process.StandardOutput.ReadLineAsync();
            var left = deadline - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero && line.Wait(left), $"xdotool did not play its commands within {s_SyncLimit.TotalSeconds:0} s.");

            // The end of its output: the screen has gone (the last command closed the program), so nothing is left to play.
            if (line.Result is null || line.Result == mark)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        try
        {
            try
            {
                m_Process.StandardInput.Close();
            }
            catch (IOException)
            {
                // xdotool has already ended (its screen went with the program): nothing is left to flush,
                // and the test's own failure, if any, is the one to report.
            }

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
