using Cadvane.Server.Data;

namespace Cadvane.Server.Tests;

/// <summary>
/// One private PostgreSQL cluster for the test run, in a temporary folder, stopped and removed at
/// the end; each test takes a database of its own. Without PostgreSQL installed every test fails.
/// The plays the tests submit are recorded first, before any server verifies in this process.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-pg-").FullName;
    private int m_Databases;

    public PostgresFixture()
    {
        Plays = RecordedPlays.Make();
        Cluster = LocalCluster.Start(m_Folder);
    }

    public LocalCluster Cluster { get; }

    public RecordedPlays Plays { get; }

    /// <summary>The connection string of a new, empty database.</summary>
    public string NewDatabase()
    {
        var name = $"test_{Interlocked.Increment(ref m_Databases)}";
        Cluster.CreateDatabase(name);
        return Cluster.ConnectionStringFor(name);
    }

    public void Dispose()
    {
        Cluster.Dispose();
        Directory.Delete(m_Folder, recursive: true);
    }
}
