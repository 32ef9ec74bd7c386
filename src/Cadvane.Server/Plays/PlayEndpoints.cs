/*
 * Takes in played results for later verification and reports how each one stands. Map registers
 * both routes. The POST route identifies the caller, has Problem check the body and parse the
 * replay, then writes the rows to plays and verify_queue that a verification loop works from. The
 * GET route reads the state back from the plays row. Nothing is kept in memory between requests,
 * so any server process on the same database can answer either one.
 */
using System.Text;
using System.Text.Json;
using Cadvane.App.Records;
using Cadvane.Server.Accounts;
using Cadvane.Server.Charts;
using Npgsql;
using NpgsqlTypes;

namespace Cadvane.Server.Plays;

/// <summary>
/// Submitting a play and asking after it. A submission is stored with its place in the
/// verification queue in one transaction, and answered only once that has committed.
/// </summary>
public static class PlayEndpoints
{
    /// <summary>
    /// Limits the claimed rank and also each judgement's name in the counts.
    /// </summary>
    private const int MaxRankChars = 16;
    private const int MaxCountRows = 32;

    public static void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapPost("/plays", async (PlaySubmission body, HttpContext context, NpgsqlDataSource data, Tokens tokens) =>
        {
            // The account comes from the caller's token; the body has no say in whose play it is.
            if (AccountEndpoints.Caller(context, tokens) is not { } caller)
            {
                return Results.Unauthorized();
            }

            // Runs before a connection is opened, so a bad body costs no database work. Passing it
            // is what makes the chart, rule set, result, rank and replay non-null for the code
            // below.
            if (Problem(body, out var replay) is { } problem)
            {
                return Results.BadRequest(new { error = problem });
            }

            await using var connection = await data.OpenConnectionAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            // Looked up first so that an unknown chart gets an answer the client can act on, where
            // the insert would fail on the foreign key. Returning here disposes the transaction,
            // which rolls it back.
            await using (var known = new NpgsqlCommand("SELECT 1 FROM charts WHERE hash = @hash", connection, transaction))
            {
                known.Parameters.AddWithValue("hash", body.Chart!);
                if (await known.ExecuteScalarAsync() is null)
                {
                    return Results.Conflict(new { error = "the chart is not known here; upload it first", chart = body.Chart });
                }
            }

            var claim = body.Result!;
            long id;
            // A key this account has already used inserts nothing and returns no id. Null keys
            // never conflict in a PostgreSQL unique index, so a play sent without a key is always
            // added.
            await using (var insert = new NpgsqlCommand(
                """
                INSERT INTO plays (account_id, chart_hash, rule_set, keys, rate, score, rank, max_chain, failed, counts, replay, client_key)
                VALUES (@account, @chart, @rules, @keys, @rate, @score, @rank, @chain, @failed, @counts, @replay, @key)
                ON CONFLICT (account_id, client_key) DO NOTHING RETURNING id
                """, connection, transaction))
            {
                insert.Parameters.AddWithValue("account", caller.Account);
                insert.Parameters.AddWithValue("chart", body.Chart!);
                insert.Parameters.AddWithValue("rules", body.RuleSet!);
                // Keys and rate are taken from the parsed replay, while score, rank, chain, failed
                // and counts are the player's claim.
                insert.Parameters.AddWithValue("keys", replay!.LaneKeys.Count);
                insert.Parameters.AddWithValue("rate", (float)replay.Rate);
                insert.Parameters.AddWithValue("score", claim.Score);
                insert.Parameters.AddWithValue("rank", claim.Rank!);
                insert.Parameters.AddWithValue("chain", claim.MaxChain);
                insert.Parameters.AddWithValue("failed", claim.Failed);
                // The type is named because a plain string would go as text, which PostgreSQL does
                // not accept for a jsonb column.
                insert.Parameters.AddWithValue("counts", NpgsqlDbType.Jsonb, JsonSerializer.Serialize(claim.Counts));
                insert.Parameters.AddWithValue("replay", body.Replay!);
                insert.Parameters.AddWithValue("key", NpgsqlDbType.Uuid, (object?)body.Key ?? DBNull.Value);
                // No id means the key conflicted, which only a non-null key can do, so body.Key
                // has a value in the else branch.
                if (await insert.ExecuteScalarAsync() is long added)
                {
                    id = added;
                }
                else
                {
                    // Sent before (its answer was lost): the play stored then is the answer.
                    await using var earlier = new NpgsqlCommand("SELECT id FROM plays WHERE account_id = @account AND client_key = @key", connection, transaction);
                    // Keys are unique per account, so the account is part of the lookup: the same
                    // key from another account is another play.
                    earlier.Parameters.AddWithValue("account", caller.Account);
                    earlier.Parameters.AddWithValue("key", NpgsqlDbType.Uuid, body.Key!.Value);
                    var stored = (long)(await earlier.ExecuteScalarAsync())!;
                    // Nothing was written on this path, so leaving without a commit loses nothing,
                    // and the play is not queued a second time. "stored" says only that the play
                    // is here; its verification status comes from the GET route.
                    return Results.Accepted($"/plays/{stored}", new { id = stored, status = "stored" });
                }
            }

            // In the same transaction as the play, so a play can't be stored without its queue
            // row, and a verification loop sees neither before the commit.
            await using (var queue = new NpgsqlCommand("INSERT INTO verify_queue (play_id) VALUES (@id)", connection, transaction))
            {
                queue.Parameters.AddWithValue("id", id);
                await queue.ExecuteNonQueryAsync();
            }

            await transaction.CommitAsync();
            return Results.Accepted($"/plays/{id}", new { id, status = "pending" });
        });

        app.MapGet("/plays/{id:long}", async (long id, HttpContext context, NpgsqlDataSource data, Tokens tokens) =>
        {
            if (AccountEndpoints.Caller(context, tokens) is not { } caller)
            {
                return Results.Unauthorized();
            }

            // Filtering by account makes another player's play look the same as a missing one:
            // both are answered with not found.
            await using var command = data.CreateCommand("SELECT status, reason, ranked, score FROM plays WHERE id = @id AND account_id = @account");
            command.Parameters.AddWithValue("id", id);
            command.Parameters.AddWithValue("account", caller.Account);
            await using var reader = await command.ExecuteReaderAsync();
            if (!await reader.ReadAsync())
            {
                return Results.NotFound();
            }

            // The column numbers follow the SELECT's order. Only reason can be null among the
            // four.
            return Results.Ok(new
            {
                id,
                status = reader.GetString(0),
                reason = reader.IsDBNull(1) ? null : reader.GetString(1),
                ranked = reader.GetBoolean(2),
                score = reader.GetFloat(3),
            });
        });
    }

    /// <summary>
    /// Returns the first problem found, or null when the body can be stored. The cheap checks come
    /// first and the replay is parsed last. The replay can be set even when a problem is returned,
    /// so callers must test the result first.
    /// </summary>
    private static string? Problem(PlaySubmission body, out Replay? replay)
    {
        replay = null;
        if (!ChartEndpoints.IsHash(body.Chart))
        {
            return "a play names its chart by 64 lower-case hex digits";
        }

        if (!RuleSets.Known(body.RuleSet))
        {
            return $"the rule set is not one this server ranks (it ranks {Cadvane.App.Online.OnlineRuleSet.List})";
        }

        // The pattern also refuses a null result, rank or counts. A 16-character rank passes and a
        // 17-character one doesn't; empty counts pass. IsFinite turns away NaN and the infinities.
        if (body.Result is not { Rank: { Length: > 0 and <= MaxRankChars }, Counts: { Count: <= MaxCountRows } counts } claim
            || !float.IsFinite(claim.Score) || claim.MaxChain < 0 || counts.Any(c => c.Key.Length > MaxRankChars || c.Value < 0))
        {
            return "a play has its result: score, rank, max chain, failed and the count of each judgement";
        }

        if (body.Replay is null)
        {
            return "a play has its replay";
        }

        replay = ReplayFile.Parse(Encoding.UTF8.GetBytes(body.Replay), "submitted", out var problem);
        // The rule set is worked out from the replay itself and must equal the one the body names.
        if (replay is not null && Cadvane.App.Online.OnlineRuleSet.Of(replay.Rules) != body.RuleSet)
        {
            // Each rule set is ranked on its own: a play is ranked only where it was played.
            return $"the replay was played under the rules \"{replay.Rules}\", not the rule set \"{body.RuleSet}\"";
        }

        // Null after a successful parse, otherwise the parser's message.
        return problem;
    }
}
