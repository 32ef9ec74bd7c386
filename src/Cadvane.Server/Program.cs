using System.Security.Cryptography;
using Cadvane.Server.Data;
using Cadvane.Server.Hosting;

// cadvane-server                    serve on the database of the settings (Cadvane:Database, Cadvane:TokenKey)
// cadvane-server local FOLDER [...] make or start a private PostgreSQL cluster in FOLDER and serve on it
// cadvane-server bench [CLIENTS [SECONDS]]  the load test, on a private cluster, loopback only
if (args is ["bench", .. var bench])
{
    var clients = bench.Length > 0 && int.TryParse(bench[0], out var c) && c > 0 ? c : 200;
    var seconds = bench.Length > 1 && int.TryParse(bench[1], out var s) && s is > 0 and <= 600 ? s : 20;
    return await LoadTest.Run(clients, TimeSpan.FromSeconds(seconds));
}

if (args is ["local", var folder, .. var rest])
{
    using var cluster = LocalCluster.Start(folder);
    Console.WriteLine($"database: private cluster in {Path.GetFullPath(folder)} on 127.0.0.1:{cluster.Port}");
    var keyFile = Path.Combine(folder, "token.key");
    if (!File.Exists(keyFile))
    {
        // Readable by its owner alone, from its first byte.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(keyFile, options);
        stream.Write(System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))));
    }

    var local = new ServerSettings { Database = cluster.ConnectionString, TokenKey = Convert.FromBase64String(File.ReadAllText(keyFile).Trim()) };
    await using var app = await ServerHost.Create(local, rest);
    await app.RunAsync();
    return 0;
}

try
{
    var configuration = new ConfigurationBuilder().AddJsonFile("appsettings.json", optional: true).AddEnvironmentVariables().AddCommandLine(args).Build();
    var settings = ServerSettings.From(configuration);
    await using var app = await ServerHost.Create(settings, args);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or Npgsql.NpgsqlException)
{
    Console.Error.WriteLine($"cadvane-server: {e.Message}");
    return 2;
}
