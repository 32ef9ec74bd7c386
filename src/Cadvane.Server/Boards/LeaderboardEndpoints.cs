/*
 * Serves a chart's leaderboard with up to two queries built on the same SQL prefix, which reduces
 * the plays to one best row per account. The first lists the top places; the second runs only when
 * the request carries a valid token and finds the caller's own row, even below the listed places.
 * Bind fills the prefix's parameters for both, so their filters agree.
 */
using Cadvane.Server.Accounts;
using Cadvane.Server.Charts;
using Cadvane.Server.Plays;
using Npgsql;

namespace Cadvane.Server.Boards;

/// <summary>
/// A chart's leaderboard under one rule set and key count: each player's best ranked play, the top
/// fifty, and (with a token) the caller's own best and place, each with the accuracy its replay reached here. Only plays the server reproduced and
/// that keep a best score (at the normal rate, passed) are ranked.
/// </summary>
public static class LeaderboardEndpoints
{
    public const int Top = 50;

    /// <summary>
    /// DISTINCT ON keeps the first row of each account in the ORDER BY: the highest score and,
    /// among equals, the earliest. With plays of 900, then 950, then 950 again, the first 950
    /// stays. Each query appends its own SELECT on best.
    /// </summary>
    private const string Best =
        """
        WITH best AS (
            SELECT DISTINCT ON (account_id) account_id, score, accuracy, submitted_at
            FROM plays WHERE ranked AND chart_hash = @chart AND rule_set = @rules AND keys = @keys
            ORDER BY account_id, score DESC, submitted_at)
        """;

    public static void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet("/leaderboards/{chart}", async (string chart, string? rules, int? keys, HttpContext context, NpgsqlDataSource data, Tokens tokens) =>
        {
            rules ??= RuleSets.Standard;
            // A missing key count fails the range pattern too, so keys.Value is safe to read
            // below.
            if (!ChartEndpoints.IsHash(chart) || !RuleSets.Known(rules) || keys is not (>= 1 and <= 10))
            {
                return Results.BadRequest(new { error = "a leaderboard is asked for by chart hash, rule set and key count (1 to 10)" });
            }

            var top = new List<object>();
            // Equal scores share a place and the next one skips: 900, 900, 800 are placed 1, 1, 3.
            // Ties are listed earliest first, which also decides who makes the cut at the limit.
            await using (var command = data.CreateCommand(Best +
                """
                SELECT a.name, b.score, rank() OVER (ORDER BY b.score DESC), b.accuracy
                FROM best b JOIN accounts a ON a.id = b.account_id ORDER BY b.score DESC, b.submitted_at LIMIT @top
                """))
            {
                Bind(command, chart, rules, keys.Value);
                command.Parameters.AddWithValue("top", Top);
                await using var reader = await command.ExecuteReaderAsync();
                while (await reader.ReadAsync())
                {
                    top.Add(new { name = reader.GetString(0), score = reader.GetFloat(1), place = reader.GetInt64(2), accuracy = reader.IsDBNull(3) ? (float?)null : reader.GetFloat(3) });
                }
            }

            // Stays null without a valid token, or when the caller has no ranked play on this
            // board.
            object? own = null;
            if (AccountEndpoints.Caller(context, tokens) is { } caller)
            {
                // One plus the number of strictly higher scores gives the same place as rank()
                // above: 800 below two 900s is third.
                await using var command = data.CreateCommand(Best +
                    "SELECT b.score, 1 + (SELECT count(*) FROM best o WHERE o.score > b.score), b.accuracy FROM best b WHERE b.account_id = @me");
                Bind(command, chart, rules, keys.Value);
                command.Parameters.AddWithValue("me", caller.Account);
                await using var reader = await command.ExecuteReaderAsync();
                if (await reader.ReadAsync())
                {
                    own = new { name = caller.Name, score = reader.GetFloat(0), place = reader.GetInt64(1), accuracy = reader.IsDBNull(2) ? (float?)null : reader.GetFloat(2) };
                }
            }

            return Results.Ok(new { chart, rules, keys, top, own });
        });
    }

    private static void Bind(NpgsqlCommand command, string chart, string rules, int keys)
    {
        command.Parameters.AddWithValue("chart", chart);
        command.Parameters.AddWithValue("rules", rules);
        command.Parameters.AddWithValue("keys", keys);
    }
}
