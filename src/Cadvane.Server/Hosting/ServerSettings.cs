namespace Cadvane.Server.Hosting;

/// <summary>
/// What a server process is told at start, from its configuration ("Cadvane:..." settings on the
/// command line, in appsettings.json or as Cadvane__... environment variables): where its database is, the key its tokens are signed with,
/// how many plays it verifies at once and the limits that guard it.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>The PostgreSQL connection string ("Cadvane:Database", or the environment variable Cadvane__Database).</summary>
    public required string Database { get; init; }

    /// <summary>The token signing key, at least 32 bytes, as base64 ("Cadvane:TokenKey", or Cadvane__TokenKey). Never built in.</summary>
    public required byte[] TokenKey { get; init; }

    /// <summary>How long a login's token is good for.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(12);

    /// <summary>Verification loops this process runs (0: an API server that verifies nothing).</summary>
    public int Verifiers { get; init; } = 1;

    /// <summary>This process's name in the verification records.</summary>
    public string WorkerName { get; init; } = $"{Environment.MachineName}:{Environment.ProcessId}";

    /// <summary>The largest request body taken, in bytes.</summary>
    public long MaxBodyBytes { get; init; } = 8L << 20;

    /// <summary>Login attempts per name, then per address, within <see cref="LoginWindow"/>.</summary>
    public int LoginsPerName { get; init; } = 5;

    public int LoginsPerAddress { get; init; } = 30;

    public TimeSpan LoginWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>How long an idle verification loop waits before looking at the queue again.</summary>
    public TimeSpan QueuePoll { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The settings of a configuration, or a message saying which one is missing or wrong.</summary>
    public static ServerSettings From(Microsoft.Extensions.Configuration.IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var section = configuration.GetSection("Cadvane");
        var database = section["Database"];
        if (string.IsNullOrWhiteSpace(database))
        {
            throw new InvalidOperationException("No database: set Cadvane:Database (or the environment variable Cadvane__Database) to a PostgreSQL connection string.");
        }

        byte[] key;
        try
        {
            key = Convert.FromBase64String(section["TokenKey"] ?? string.Empty);
        }
        catch (FormatException)
        {
            key = [];
        }

        if (key.Length < 32)
        {
            throw new InvalidOperationException("No token key: set Cadvane:TokenKey (or Cadvane__TokenKey) to at least 32 random bytes in base64 (openssl rand -base64 32).");
        }

        return new ServerSettings
        {
            Database = database,
            TokenKey = key,
            Verifiers = int.TryParse(section["Verifiers"], out var verifiers) ? Math.Max(0, verifiers) : 1,
        };
    }
}
