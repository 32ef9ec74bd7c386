using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Cadvane.Server.Data;

/// <summary>
/// A private PostgreSQL cluster in a folder of its own: made with initdb the first time, started
/// with pg_ctl on a free loopback port, stopped on dispose. Run as the "postgres" user when this
/// process is root, since PostgreSQL refuses to run as root. It trusts local connections: it is
/// for one developer's machine and for tests, never for a shared host.
/// </summary>
public sealed class LocalCluster : IDisposable
{
    public const string DatabaseName = "cadvane";
    private const string UserName = "cadvane";
    private const string RootRunsAs = "postgres";

    private readonly string m_Bin;
    private readonly string m_Data;
    private bool m_Stopped;

    private LocalCluster(string bin, string data, int port)
    {
        m_Bin = bin;
        m_Data = data;
        Port = port;
    }

    public int Port { get; }

    public string ConnectionString => ConnectionStringFor(DatabaseName);

    public string ConnectionStringFor(string database) => $"Host=127.0.0.1;Port={Port};Username={UserName};Database={database};Maximum Pool Size=50";

    /// <summary>The folder of PostgreSQL's programs (the newest under /usr/lib/postgresql), or null when none is installed.</summary>
    public static string? Programs() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(v => Path.Combine(v, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var n) ? n : 0)
                .FirstOrDefault()
            : null;

    /// <summary>Starts (making it first if need be) the cluster kept in <paramref name="folder"/>, on <paramref name="port"/> or a free one.</summary>
    public static LocalCluster Start(string folder, int port = 0)
    {
        var bin = Programs() ?? throw new InvalidOperationException("PostgreSQL is not installed: no initdb and pg_ctl under /usr/lib/postgresql/*/bin (apt-get install postgresql).");
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var data = Path.Combine(folder, "data");
        if (Environment.IsPrivilegedProcess)
        {
            Run("chown", ["-R", RootRunsAs, folder], asRoot: true);
        }

        if (!File.Exists(Path.Combine(data, "PG_VERSION")))
        {
            Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", UserName, "--auth=trust", "-E", "UTF8", "--locale=C"]);
        }

        port = port > 0 ? port : FreePort();
        var cluster = new LocalCluster(bin, data, port);
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(folder, "postgresql.log"), "-w", "-t", "60",
            "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=200", "start"]);
        cluster.CreateDatabase(DatabaseName);
        return cluster;
    }

    public void Dispose()
    {
        if (m_Stopped)
        {
            return;
        }

        m_Stopped = true;
        NpgsqlConnection.ClearAllPools();
        Run(Path.Combine(m_Bin, "pg_ctl"), ["-D", m_Data, "-m", "fast", "-w", "stop"]);
    }

    /// <summary>Makes the database <paramref name="name"/> (lower-case letters, digits and '_') unless it is there.</summary>
    public void CreateDatabase(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length is 0 or > 63 || !name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
        {
            throw new ArgumentException("a database name has lower-case letters, digits and '_'", nameof(name));
        }

        using var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={Port};Username={UserName};Database=postgres;Pooling=false");
        connection.Open();
        using var exists = new NpgsqlCommand("SELECT 1 FROM pg_database WHERE datname = @name", connection);
        exists.Parameters.AddWithValue("name", name);
        if (exists.ExecuteScalar() is null)
        {
            // A name cannot be a parameter; it was checked to be a plain identifier above.
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void Run(string program, IReadOnlyList<string> arguments, bool asRoot = false)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Environment.IsPrivilegedProcess && !asRoot)
        {
            start.FileName = "runuser";
            foreach (var a in (string[])["-u", RootRunsAs, "--", program])
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = program;
        }

        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed (exit {process.ExitCode}): {error.Result.Trim()} {output.Result.Trim()}".Trim());
        }
    }
}
