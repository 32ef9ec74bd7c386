using System.Diagnostics;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// Starts the probe program in its own virtual screen (xvfb-run), reads its output line by line and
/// kills the whole process tree if it outlives its time. The first line it gives is the screen's
/// display and authority file, so other X programs (xdotool) can reach the window.
/// </summary>
internal sealed class ProbeProcess : IDisposable
{
    private readonly Process m_Process;
    private readonly List<string> m_Lines = new();
    private readonly List<string> m_Errors = new();

    private ProbeProcess(string arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, string program, string screen = "1280x720")
    {
        RequireProgram("xvfb-run", "xvfb");
        var probe = Path.Combine(AppContext.BaseDirectory, program);
        var inner = $"echo \"display $DISPLAY $XAUTHORITY\"; exec dotnet '{probe}' {arguments}";
        var info = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24 -nolisten tcp", "sh", "-c", inner })
        {
            info.ArgumentList.Add(a);
        }

        m_Process = Process.Start(info) ?? throw new InvalidOperationException("xvfb-run did not start.");
        m_Process.OutputDataReceived += (_, e) => Add(m_Lines, e.Data);
        m_Process.ErrorDataReceived += (_, e) => Add(m_Errors, e.Data);
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
        Deadline = DateTime.UtcNow + timeout;
    }

    public static bool HasVirtualScreen { get; } = OnPath("xvfb-run");

    public DateTime Deadline { get; }

    public static ProbeProcess Start(string arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null) =>
        new(arguments, timeout, environment, "Cadvane.Desktop.Probe.dll");

    /// <summary>Starts the game program itself (Cadvane.Desktop) with <paramref name="arguments"/>.</summary>
    public static ProbeProcess StartGame(string arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null) =>
        new(arguments, timeout, environment, "Cadvane.Desktop.dll");

    /// <summary>As <see cref="StartGame(string, TimeSpan, IReadOnlyDictionary{string, string}?)"/> on a virtual screen of <paramref name="screen"/> ("1920x1080").</summary>
    public static ProbeProcess StartGame(string arguments, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, string screen) =>
        new(arguments, timeout, environment, "Cadvane.Desktop.dll", screen);

    /// <summary>Fails the test, naming the package that brings it, when <paramref name="program"/> is not on the path.</summary>
    public static void RequireProgram(string program, string package) =>
        Assert.True(OnPath(program), $"{program} is not installed: the desktop tests need the package {package} (apt-get install -y $(cat .ci/desktop-deps)).");

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    /// <summary>The output lines so far.</summary>
    public string[] Lines
    {
        get
        {
            lock (m_Lines)
            {
                return m_Lines.ToArray();
            }
        }
    }

    /// <summary>The error-stream lines so far, where the game writes its log.</summary>
    public string[] Errors
    {
        get
        {
            lock (m_Errors)
            {
                return m_Errors.ToArray();
            }
        }
    }

    /// <summary>
    /// Waits for a line starting with <paramref name="prefix"/> (on the error stream, where the game
    /// writes its log, when <paramref name="inErrors"/>); the latest such line.
    /// </summary>
    public string WaitFor(string prefix, bool inErrors = false)
    {
        while (DateTime.UtcNow < Deadline)
        {
            var line = (inErrors ? Errors : Lines).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
            if (line is not null)
            {
                return line;
            }

            if (m_Process.HasExited)
            {
                break;
            }

            Thread.Sleep(5);
        }

        throw new TimeoutException($"The probe gave no \"{prefix}\" line.\n{Describe()}");
    }

    /// <summary>Polls <paramref name="done"/> until it holds; fails, naming <paramref name="what"/>, at the deadline or if the program ends first.</summary>
    public void WaitUntil(Func<bool> done, string what)
    {
        while (!done())
        {
            Assert.True(DateTime.UtcNow < Deadline && !m_Process.HasExited, $"No {what} by the deadline.\n{Describe()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the exit and gives the exit code; kills the tree at the deadline.</summary>
    public int WaitForExit()
    {
        var left = Deadline - DateTime.UtcNow;
        if (left <= TimeSpan.Zero || !m_Process.WaitForExit(left))
        {
            m_Process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The probe did not finish in time.\n{Describe()}");
        }

        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    public string Describe()
    {
        string[] errors;
        lock (m_Errors)
        {
            errors = m_Errors.Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).TakeLast(20).ToArray();
        }

        return "output:\n" + string.Join('\n', Lines.TakeLast(40)) + "\nerrors:\n" + string.Join('\n', errors);
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            m_Process.Kill(entireProcessTree: true);
        }

        m_Process.Dispose();
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
        }
    }
}
