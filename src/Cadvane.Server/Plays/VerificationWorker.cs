/*
 * Works through the verify_queue table one play at a time until the host stops. ExecuteAsync calls
 * VerifyOne again at once after a verified play, and waits QueuePoll when there was nothing to
 * take or the database failed. VerifyOne keeps one transaction open from locking the queue row to
 * deleting it; in between, Judge parses the replay and has ReplayVerifier play it. Loops share
 * nothing but the counter that numbers them, and the row lock keeps two from taking the same play.
 */
using System.Text.Json;
using Cadvane.App.Records;
using Cadvane.Server.Hosting;
using Npgsql;

namespace Cadvane.Server.Plays;

/// <summary>
/// One verification loop: takes the oldest submission no one else holds from the queue (its row
/// locked, locked rows skipped), re-plays it and, in the same transaction, writes its verdict,
/// records who verified it and takes it off the queue. A process that dies mid-way commits
/// nothing, and the submission goes to the next loop that asks.
/// </summary>
public sealed class VerificationWorker : BackgroundService
{
    private readonly NpgsqlDataSource m_Data;
    private readonly ServerSettings m_Settings;
    private readonly ILogger<VerificationWorker> m_Log;
    private readonly string m_Name;
    /// <summary>
    /// Counts the loops of the whole process, so that loops with the same WorkerName still sign
    /// their verdicts differently.
    /// </summary>
    private static int s_Loops;

    public VerificationWorker(NpgsqlDataSource data, ServerSettings settings, ILogger<VerificationWorker> log)
    {
        m_Data = data;
        m_Settings = settings;
        m_Log = log;
        // Increment returns the new value, so the first loop of a process is "#1". It is atomic,
        // so no two loops get the same number.
        m_Name = $"{settings.WorkerName}#{Interlocked.Increment(ref s_Loops)}";
    }

    /// <summary>Submissions this loop has verified and committed.</summary>
    public int Verified { get; private set; }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            bool worked;
            try
            {
                worked = await VerifyOne(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (NpgsqlException e)
            {
                m_Log.LogWarning("verification: the database failed ({Message}); trying again", e.Message);
                // Counts as an idle round, so the retry waits QueuePoll instead of hammering a
                // database that is down. Unless the failure hit the commit itself, the play is
                // still queued.
                worked = false;
            }

            // No pause after a verified play: a backlog is worked off back to back.
            if (!worked)
            {
                try
                {
                    await Task.Delay(m_Settings.QueuePoll, stoppingToken);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Verifies the next waiting submission; false when none is waiting.</summary>
    public async Task<bool> VerifyOne(CancellationToken cancel)
    {
        // Leaving the method before the commit, by return, exception or cancellation, disposes the
        // transaction, which rolls it back and frees the queue row.
        await using var connection = await m_Data.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        long id;
        string chart, canonical, replayText, rank, counts, ruleSet;
        float score;
        int chain;
        bool failed;
        // OF q locks the queue row alone, leaving the play and chart rows unlocked during the
        // replay. With plays 5 and 6 queued and 5 held by another loop, this one gets 6. The block
        // closes the reader before the connection is used for the next command.
        await using (var take = new NpgsqlCommand(
            """
            SELECT q.play_id, p.chart_hash, c.canonical, p.replay, p.score, p.rank, p.max_chain, p.failed, p.counts::text, p.rule_set
            FROM verify_queue q JOIN plays p ON p.id = q.play_id JOIN charts c ON c.hash = p.chart_hash
            ORDER BY q.play_id LIMIT 1 FOR UPDATE OF q SKIP LOCKED
            """, connection, transaction))
        await using (var reader = await take.ExecuteReaderAsync(cancel))
        {
            if (!await reader.ReadAsync(cancel))
            {
                // Either the queue is empty or other loops hold what is in it.
                return false;
            }

            (id, chart, canonical, replayText) = (reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3));
            (score, rank, chain, failed, counts) = (reader.GetFloat(4), reader.GetString(5), reader.GetInt32(6), reader.GetBoolean(7), reader.GetString(8));
            ruleSet = reader.GetString(9);
        }

        // Judge is synchronous and long, so it runs on a pool thread. The token can stop it only
        // before it starts; a shutdown during the replay takes effect at the next database call,
        // and the play stays queued.
        var verdict = await Task.Run(() => Judge(chart, canonical, replayText, ruleSet, new PlayClaim(score, rank, chain, failed, JsonSerializer.Deserialize<Dictionary<string, int>>(counts))), cancel);
        // The three statements share the parameters and the transaction, so a play cannot leave
        // the queue without its verdict.
        await using (var write = new NpgsqlCommand(
            """
            UPDATE plays SET status = @status, reason = @reason, ranked = @ranked, accuracy = @accuracy, verified_by = @worker, verified_at = now() WHERE id = @id;
            INSERT INTO verifications (play_id, worker) VALUES (@id, @worker);
            DELETE FROM verify_queue WHERE play_id = @id;
            """, connection, transaction))
        {
            write.Parameters.AddWithValue("status", verdict.Accepted ? "accepted" : "rejected");
            // SQL NULL has to be passed as DBNull; an accepted verdict has no reason.
            write.Parameters.AddWithValue("reason", (object?)verdict.Reason ?? DBNull.Value);
            write.Parameters.AddWithValue("ranked", verdict.Ranked);
            // A rejected verdict has no accuracy and stores NULL; otherwise the double is narrowed
            // to a float.
            write.Parameters.AddWithValue("accuracy", verdict.Accuracy is { } accuracy ? (float)accuracy : DBNull.Value);
            write.Parameters.AddWithValue("worker", m_Name);
            write.Parameters.AddWithValue("id", id);
            await write.ExecuteNonQueryAsync(cancel);
        }

        await transaction.CommitAsync(cancel);
        // Raised after the commit, so a replay that was rolled back is not counted.
        Verified++;
        return true;
    }

    /// <summary>
    /// Turns a replay that cannot be parsed or that throws into a rejection. If the exception
    /// escaped instead, the transaction would roll back and the same play would come up again.
    /// Running out of memory is let through, as it says nothing about the play.
    /// </summary>
    private Verdict Judge(string chart, string canonical, string replayText, string ruleSet, PlayClaim claim)
    {
        if (ReplayFile.Parse(System.Text.Encoding.UTF8.GetBytes(replayText), "submitted", out var problem) is not { } replay)
        {
            return Verdict.Reject(problem!);
        }

        try
        {
            return ReplayVerifier.Verify(chart, canonical, replay, claim, ruleSet);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The engine is deterministic: a play that throws throws every time, so it is answered, not retried.
            m_Log.LogWarning("verification of play {Id} failed: {Message}", chart, e.Message);
            return Verdict.Reject("the replay could not be played on its chart");
        }
    }
}
