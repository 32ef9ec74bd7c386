/*
 * Follows one finished play through the on-disk OnlineQueue and OnlineSender.Deliver: to a port
 * nobody listens on, to a real server, and to that server a second time. Deliver returns how many
 * plays left the queue, so each step checks that number and what is still waiting. At the end the
 * database must hold one play, verified and ranked.
 */
using System.Net;
using System.Net.Sockets;
using Cadvane.App.Online;
using Cadvane.App.Records;
using Npgsql;

namespace Cadvane.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class OnlineQueueTests(PostgresFixture postgres) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test has a folder of its own. Dispose
    /// removes it after the test method has closed its queue.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-online-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public async Task A_play_made_while_the_server_is_down_is_delivered_when_it_is_back_and_stored_once()
    {
        var easy = postgres.Plays.Easy;
        // Everything claimed here comes from the recorded play itself, so the server can accept it
        // when it runs the replay.
        var result = new PlayResult
        {
            SongHash = easy.Chart,
            SongName = easy.Result.Song,
            Score = easy.Result.Score,
            Rank = easy.Result.Rank,
            MaxChain = easy.Result.MaxChain,
            Failed = easy.Result.Failed,
            Counts = easy.Result.Rows,
        };
        using var queue = new OnlineQueue(Path.Combine(m_Folder, OnlineQueue.FileName));
        queue.Add(new FinishedPlay(easy.Replay, result), easy.Canonical);
        // Kept so that the very same entry can be queued again later, as if the server's answer
        // had never arrived.
        var waiting = Assert.Single(queue.Waiting());

        // Nobody listens there: the play waits.
        using (var down = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{ClosedPort()}"), Timeout = TimeSpan.FromSeconds(5) })
        {
            Assert.Equal(0, await OnlineSender.Deliver(down, queue));
        }

        Assert.Single(queue.Waiting());
        var database = postgres.NewDatabase();
        await using var server = await RunningServer.Start(database);
        var player = await server.Player("offline");
        Assert.Equal(1, await OnlineSender.Deliver(player, queue));
        Assert.Empty(queue.Waiting());

        // The answer lost on the way (the play still queued): sent again, it is not stored again.
        queue.Add(waiting);
        // Still counts as 1: a play the server already has is treated as delivered and leaves the
        // queue, or it would be sent forever.
        Assert.Equal(1, await OnlineSender.Deliver(player, queue));
        Assert.Empty(queue.Waiting());
        await using var data = NpgsqlDataSource.Create(database);
        // One row gives both the number of plays and an ID to ask about; with a count of 1,
        // min(id) is that play's ID.
        await using var count = data.CreateCommand("SELECT count(*), min(id) FROM plays");
        await using var reader = await count.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        Assert.Equal(1L, reader.GetInt64(0));
        var state = await RunningServer.Verified(player, reader.GetInt64(1));
        Assert.Equal("accepted", state.GetProperty("status").GetString());
        Assert.True(state.GetProperty("ranked").GetBoolean());
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. The listener is closed on return, so a connection
    /// to that port finds nobody.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
