/*
 * Runs the built score server as a child process for tests that need a real one. Start launches it
 * on a free port, then asks for its root page over and over until a request succeeds, so a caller
 * gets a server that already answers. Output from both streams gathers in one buffer, which
 * Describe returns for failure messages. The caller owns the instance, and Dispose ends the
 * process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// The score server as its own process on a private PostgreSQL cluster in a folder ("local"),
/// listening on a free loopback port; stopped as a service is (SIGTERM), so it stops its cluster too.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process m_Process;
    private readonly StringBuilder m_Output = new();

    private ServerProcess(Process process, Uri address)
    {
        m_Process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Starts the server on a cluster kept in <paramref name="folder"/> and returns once it answers.</summary>
    public static ServerProcess Start(string folder)
    {
        // The server comes from the same build configuration as the tests: a test folder
        // containing /Release/ picks the Release build, and anything else picks Debug.
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var program = Path.Combine(RepoPaths.Root, "src", "Cadvane.Server", "bin", configuration, "net10.0", "Cadvane.Server.dll");
        Assert.True(File.Exists(program), $"the server is not built at {program}");
        var address = new Uri($"http://127.0.0.1:{FreePort()}");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { program, "local", folder, $"--urls={address.ToString().TrimEnd('/')}" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = new ServerProcess(Process.Start(start)!, address);
        server.m_Process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        server.m_Process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        // Both streams must be read all the time: a full pipe would block the server on its next
        // write.
        server.m_Process.BeginOutputReadLine();
        server.m_Process.BeginErrorReadLine();
        using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            // A server that died at start-up fails here at once with its output, instead of using
            // up the 90 seconds.
            Assert.False(server.m_Process.HasExited, "the server stopped: " + server.Describe());
            try
            {
                if (client.GetAsync("/").GetAwaiter().GetResult().IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            // Reached after a refused connection, a request over its 5 seconds or an unsuccessful
            // status, which all mean try again until the deadline.
            Assert.True(DateTime.UtcNow < deadline, "the server did not answer in time: " + server.Describe());
            Thread.Sleep(100);
        }
    }

    public string Describe()
    {
        // The output handlers run on other threads and may append during this read.
        lock (m_Output)
        {
            return m_Output.ToString();
        }
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", m_Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                term.WaitForExit();
            }

            if (!m_Process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                m_Process.Kill(entireProcessTree: true);
            }
        }

        m_Process.Dispose();
    }

    private void Keep(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (m_Output)
        {
            m_Output.AppendLine(line);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener closes on return, so the server can bind
        // that port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
