using System.Net;
using System.Threading.RateLimiting;
using Cadvane.Server.Accounts;
using Cadvane.Server.Boards;
using Cadvane.Server.Charts;
using Cadvane.Server.Data;
using Cadvane.Server.Plays;
using Microsoft.AspNetCore.Http.Json;
using Npgsql;

namespace Cadvane.Server.Hosting;

/// <summary>
/// Builds one server process: its database (schema brought up to date before it listens), the
/// accounts, charts, plays and leaderboards endpoints, request and login limits, and its
/// verification loops. The process keeps no state of its own: any number share one database.
/// </summary>
public static class ServerHost
{
    public static async Task<WebApplication> Create(ServerSettings settings, string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        // Requests one line each at most; the framework's own chatter only when something is wrong.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.Configure<JsonOptions>(json => json.SerializerOptions.MaxDepth = 8);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(new Tokens(settings.TokenKey));
        builder.Services.AddSingleton(_ => NpgsqlDataSource.Create(settings.Database));
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.AddPolicy(AccountEndpoints.LoginPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? IPAddress.None.ToString(),
                _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.LoginsPerAddress, Window = settings.LoginWindow, QueueLimit = 0 }));
        });
        for (var i = 0; i < settings.Verifiers; i++)
        {
            builder.Services.AddSingleton<IHostedService, VerificationWorker>();
        }

        configure?.Invoke(builder);
        var app = builder.Build();
        await Schema.Migrate(app.Services.GetRequiredService<NpgsqlDataSource>());
        app.UseRateLimiter();
        app.MapGet("/", () => Results.Ok(new { service = "cadvane", schema = Schema.Version }));
        AccountEndpoints.Map(app, settings);
        ChartEndpoints.Map(app);
        PlayEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        return app;
    }
}
