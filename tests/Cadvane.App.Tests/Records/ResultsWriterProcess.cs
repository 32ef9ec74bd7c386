using System.Diagnostics;

namespace Cadvane.App.Tests.Records;

/// <summary>The results helper program, started with the arguments given, its output read line by line.</summary>
internal sealed class ResultsWriterProcess : IDisposable
{
    private readonly Process m_Process;

    public ResultsWriterProcess(params string[] arguments)
    {
        var writer = Path.Combine(AppContext.BaseDirectory.Replace("Cadvane.App.Tests", "Cadvane.App.ResultsWriter", StringComparison.Ordinal), "Cadvane.App.ResultsWriter.dll");
        Assert.True(File.Exists(writer), $"the results helper is not built at '{writer}'");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add(writer);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        m_Process = Process.Start(start)!;
    }

    /// <summary>The next line it printed; null once it has ended.</summary>
    public string? ReadLine() => m_Process.StandardOutput.ReadLine();

    /// <summary>Reads "kept N" lines until N reaches <paramref name="count"/> (or the output ends); the last N read.</summary>
    public int ReadKept(int count)
    {
        var kept = 0;
        while (kept < count && ReadLine() is { } line)
        {
            kept = int.Parse(line["kept ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }

        return kept;
    }

    public string Errors() => m_Process.HasExited ? m_Process.StandardError.ReadToEnd() : string.Empty;

    /// <summary>Ends it at once, as a kill -9 would.</summary>
    public void Kill()
    {
        m_Process.Kill(entireProcessTree: true);
        m_Process.WaitForExit();
    }

    /// <summary>Closes its input (a holder lets go then) and waits for it to end.</summary>
    public void Finish()
    {
        m_Process.StandardInput.Close();
        if (!m_Process.WaitForExit(30_000))
        {
            Kill();
        }
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            Kill();
        }

        m_Process.Dispose();
    }
}
