/*
 * Runs three servers on one database and checks that their workers share its queue without
 * skipping a play or verifying one twice. Nine plays are sent at once through all three servers
 * and each is waited for; then the tables and the workers' own counters must both come to nine.
 */
using Cadvane.Server.Hosting;
using Npgsql;

namespace Cadvane.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class SharedQueueTests(PostgresFixture postgres)
{
    [Fact]
    public async Task Three_servers_on_one_database_verify_every_submission_exactly_once()
    {
        const int Submissions = 9;
        var database = postgres.NewDatabase();
        // Builds new settings, so the values Start chose have to be carried over, the worker name
        // among them. Three servers with Verifiers at 2 then compete for the nine plays.
        ServerSettings Two(ServerSettings s) => new() { Database = s.Database, TokenKey = s.TokenKey, WorkerName = s.WorkerName, QueuePoll = s.QueuePoll, Verifiers = 2 };
        // Started together on an empty database, so their schema setup can overlap too.
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(i => RunningServer.Start(database, Two, $"server{i}")));
        try
        {
            var players = new List<HttpClient>();
            for (var i = 0; i < servers.Length; i++)
            {
                players.Add(await servers[i].Player($"player{i}"));
            }

            var plays = new[] { postgres.Plays.Easy, postgres.Plays.Hard, postgres.Plays.EasyFaster };
            // The remainder pairs player and play: player 0 sends the easy play as submissions 0,
            // 3 and 6. Identical plays must still get a verification each.
            var ids = await Task.WhenAll(Enumerable.Range(0, Submissions).Select(i => RunningServer.Submit(players[i % 3], plays[i % 3])));
            for (var i = 0; i < ids.Length; i++)
            {
                Assert.Equal("accepted", (await RunningServer.Verified(players[i % 3], ids[i])).GetProperty("status").GetString());
            }

            await using var data = NpgsqlDataSource.Create(database);
            await using var check = data.CreateCommand(
                "SELECT (SELECT count(*) FROM verifications), (SELECT count(DISTINCT play_id) FROM verifications), (SELECT count(*) FROM verify_queue), (SELECT count(*) FROM schema_version)");
            await using var reader = await check.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            // Equal total and distinct counts mean that no play was verified twice, and the queue
            // must end empty. The schema_version rows must match Schema.Version, which extra rows
            // from overlapping starts would break.
            Assert.Equal((Submissions, Submissions, 0L, (long)Cadvane.Server.Data.Schema.Version), (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3)));
            Assert.Equal(Submissions, servers.SelectMany(s => s.Workers).Sum(w => w.Verified));
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }
}
