/*
 * Registers accounts, logs them in, and tells other endpoints who is calling. Map adds two POST
 * routes: both check the body first, then /accounts stores a password hash under the name's
 * lower-case key, and /login counts the attempt, verifies the hash and answers with a signed
 * token. Later requests send that token back in their Authorization header, and Caller turns it
 * into an account id and name.
 */
using System.Threading.RateLimiting;
using Cadvane.Server.Hosting;
using Microsoft.AspNetCore.Identity;
using Npgsql;

namespace Cadvane.Server.Accounts;

/// <summary>
/// Registering and logging in. Passwords are kept only as the framework's salted, slow hash; a
/// login is refused past a few attempts per name and per address in a window, failed or not.
/// </summary>
public static class AccountEndpoints
{
    /// <summary>
    /// The rate limiting policy the login route asks for; a policy must be registered under this
    /// same name, or requests to the route fail.
    /// </summary>
    public const string LoginPolicy = "login";

    private static readonly PasswordHasher<string> s_Hasher = new();

    public static void Map(WebApplication app, ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(settings);
        // Made once per Map call and captured by the login handler, so its counts are shared
        // between requests. With no queue, an attempt past the limit is refused at once instead of
        // waiting.
        var perName = PartitionedRateLimiter.Create<string, string>(name => RateLimitPartition.GetFixedWindowLimiter(name, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = settings.LoginsPerName,
            Window = settings.LoginWindow,
            QueueLimit = 0,
        }));

        app.MapPost("/accounts", async (Credentials body, NpgsqlDataSource data) =>
        {
            // A name problem is reported before a password problem. Past this check both values
            // are non-null, which the null-forgiving uses below rely on.
            if ((AccountNames.Problem(body.Name) ?? AccountNames.PasswordProblem(body.Password)) is { } problem)
            {
                return Results.BadRequest(new { error = problem });
            }

            await using var command = data.CreateCommand(
                "INSERT INTO accounts (name, name_key, password_hash) VALUES (@name, @key, @hash) ON CONFLICT (name_key) DO NOTHING RETURNING id");
            command.Parameters.AddWithValue("name", body.Name!);
            command.Parameters.AddWithValue("key", AccountNames.Key(body.Name!));
            command.Parameters.AddWithValue("hash", s_Hasher.HashPassword(body.Name!, body.Password!));
            // On a taken name key the insert does nothing and returns no row, so the scalar is
            // null and the answer is a conflict. The database decides, so of two simultaneous
            // registrations of one name only one wins.
            return await command.ExecuteScalarAsync() is long id
                ? Results.Created($"/accounts/{id}", new { id, name = body.Name })
                : Results.Conflict(new { error = "that name is taken" });
        });

        app.MapPost("/login", async (Credentials body, NpgsqlDataSource data, Tokens tokens) =>
        {
            if ((AccountNames.Problem(body.Name) ?? AccountNames.PasswordProblem(body.Password)) is { } problem)
            {
                return Results.BadRequest(new { error = problem });
            }

            // Counted by key, so "Ann" and "ann" share one allowance. Disposing a fixed-window
            // lease gives nothing back, so successful logins use it up too. Being refused here
            // costs neither a query nor a password hash.
            using var lease = perName.AttemptAcquire(AccountNames.Key(body.Name!));
            if (!lease.IsAcquired)
            {
                return Results.Json(new { error = "too many logins for this name; wait a minute" }, statusCode: StatusCodes.Status429TooManyRequests);
            }

            await using var command = data.CreateCommand("SELECT id, name, password_hash FROM accounts WHERE name_key = @key");
            command.Parameters.AddWithValue("key", AccountNames.Key(body.Name!));
            await using var reader = await command.ExecuteReaderAsync();
            if (!await reader.ReadAsync())
            {
                // The same work as a wrong password, so a login does not tell which names exist.
                s_Hasher.HashPassword(body.Name!, body.Password!);
                return Results.Unauthorized();
            }

            // The name as registered, not as typed: someone registered as "Ann" who logs in as
            // "ann" gets a token and an answer with "Ann".
            var (id, name, hash) = (reader.GetInt64(0), reader.GetString(1), reader.GetString(2));
            if (s_Hasher.VerifyHashedPassword(name, hash, body.Password!) == PasswordVerificationResult.Failed)
            {
                return Results.Unauthorized();
            }

            return Results.Ok(new { token = tokens.Issue(id, name, settings.TokenLifetime), name });
        }).RequireRateLimiting(LoginPolicy);
    }

    /// <summary>The account a request's bearer token was issued to, or null.</summary>
    public static (long Account, string Name)? Caller(HttpContext context, Tokens tokens)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(tokens);
        var header = context.Request.Headers.Authorization.ToString();
        // A missing header reads as an empty string, fails the prefix test and gives null, as does
        // a token that Check refuses.
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? tokens.Check(header["Bearer ".Length..].Trim()) : null;
    }
}
