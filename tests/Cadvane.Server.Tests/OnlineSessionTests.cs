/*
 * Runs the game's OnlineSession against real servers, through logins, refusals, outages and the
 * score board. Calls such as Register and LogIn return at once and work in the background, so the
 * tests wait through Settled, WaitDelivered or a polling loop with a deadline. What the session
 * has to say reaches the log only when Pump is called. The session shares its queue with the tests
 * through a file in m_Folder, and the database is read directly to see what really arrived.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Online;
using Cadvane.App.Records;
using Cadvane.Engine.Logging;
using Npgsql;

namespace Cadvane.Server.Tests;

/// <summary>The game's side of the score server, headless, against a real server on the private cluster.</summary>
[Collection(PostgresCollection.Name)]
public sealed class OnlineSessionTests(PostgresFixture postgres) : IDisposable
{
    private const string Password = "correct horse";
    /// <summary>
    /// Limits each wait on its own, so a session that hangs fails the test with a message instead
    /// of stopping the run.
    /// </summary>
    private static readonly TimeSpan s_Deadline = TimeSpan.FromSeconds(60);
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-session-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public async Task A_play_made_logged_out_waits_and_goes_at_login_and_the_token_and_password_reach_neither_disk_nor_log()
    {
        var database = postgres.NewDatabase();
        await using var server = await RunningServer.Start(database);
        var log = new GameLog();
        var data = Path.Combine(m_Folder, "data");
        using var records = new RunRecords(null, new PlayArchive(data, log), null, null);
        // Plays the easy song by autoplay with the record hooks attached. The play is finished and
        // queued before anyone has logged in, which is the state the rest of the test starts from.
        var result = new HeadlessPlay(world =>
        {
            // The server's address is known only once it has started, and it is set before the
            // game is installed into the world.
            world.Settings.SetText(Cadvane.App.Settings.GameSettings.OnlineServer.Key, server.Client.BaseAddress!.ToString());
            GameInstall.Install(world);
        })
        {
            SongName = BuiltInSongs.Easy,
            Autoplay = true,
            BeforeUpdate = records.BeforeUpdate,
            AfterUpdate = records.AfterUpdate,
        }.Run();
        Assert.NotNull(result);
        var session = records.Online;
        Assert.NotNull(session);
        Assert.False(session.LoggedIn);
        Assert.Equal(OnlineSession.LoggedOut, session.Status);

        // Each refusal is the server's one clear message.
        foreach (var (register, name, password, status) in new[]
        {
            (false, "nobody", Password, "Wrong name or password."),
            (true, "dana", "short", "A password has 8 to 256 characters."),
            (true, "d", Password, "A name has 3 to 24 characters."),
        })
        {
            if (register)
            {
                session.Register(name, password);
            }
            else
            {
                session.LogIn(name, password);
            }

            // Waits for each attempt to end before the next begins, so that the status belongs to
            // this case.
            Assert.Equal(status, await Settled(session));
        }

        // The refused attempts must leave the session logged out, and so the play is still unsent.
        Assert.Equal(0, await Count(database, "SELECT count(*) FROM plays"));
        session.Register("dana", Password);
        Assert.Equal("Logged in as dana", await Settled(session));
        Assert.True(await session.WaitDelivered(1, s_Deadline), "the waiting play was not sent after the login");
        Assert.Equal(1, await Count(database, "SELECT count(*) FROM plays WHERE rule_set = 'standard-1'"));
        // Opens the session's queue file a second time, so this checks what is on disk and not
        // what the session remembers.
        using (var queue = new OnlineQueue(Path.Combine(data, OnlineQueue.FileName)))
        {
            Assert.Empty(queue.Waiting());
        }

        // Taken once more by the same name: refused, and the session stays logged in as before.
        session.Register("DANA", Password);
        Assert.Equal("That name is taken.", await Settled(session));
        Assert.Equal("dana", session.Name);

        // The token has no public way out, so it is read by reflection; renaming the field breaks
        // this line at run time, not when compiling. The check after it makes sure the searches
        // below look for a real token.
        var token = (string?)typeof(OnlineSession).GetField("m_Token", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(session);
        Assert.False(string.IsNullOrEmpty(token));
        // Brings the session's pending messages into the log. Without it the search for leaks
        // would miss the lines about the login.
        session.Pump(log);
        Assert.Contains(log.Lines, l => l.Message == "Logged in to the score server as dana.");
        foreach (var line in log.Lines)
        {
            Assert.DoesNotContain(token, line.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(Password, line.Message, StringComparison.Ordinal);
        }

        // Searches the raw bytes of everything below m_Folder, so files that are not text are
        // covered as well.
        foreach (var file in Directory.EnumerateFiles(m_Folder, "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(token!)) < 0, $"the token is in {file}");
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Password)) < 0, $"the password is in {file}");
        }

        session.LogOut();
        Assert.False(session.LoggedIn);
    }

    [Fact]
    public async Task Plays_made_while_the_server_is_down_wait_with_one_quiet_line_and_go_once_when_it_is_back()
    {
        var database = postgres.NewDatabase();
        // Chosen once and used for both servers, because the session keeps the address it was made
        // with.
        var url = $"http://127.0.0.1:{FreePort()}";
        var path = Path.Combine(m_Folder, OnlineQueue.FileName);
        var log = new GameLog();
        using var session = new OnlineSession(new Uri(url), path, TimeSpan.FromMilliseconds(100));
        // The server is shut down at the end of this block while the session stays logged in.
        // Nothing logs in again later, so the same login must serve for the second server too.
        await using (var first = await RunningServer.Start(database, url: url))
        {
            session.Register("erin", Password);
            Assert.Equal("Logged in as erin", await Settled(session));
        }

        var easy = postgres.Plays.Easy;
        // The play enters through a separate queue object on the same file, which is closed before
        // the session is told about it with Queued.
        using (var queue = new OnlineQueue(path))
        {
            queue.Add(new FinishedPlay(easy.Replay, new PlayResult
            {
                SongHash = easy.Chart,
                SongName = easy.Result.Song,
                Score = easy.Result.Score,
                Rank = easy.Result.Rank,
                MaxChain = easy.Result.MaxChain,
                Failed = easy.Result.Failed,
                Counts = easy.Result.Rows,
            }), easy.Canonical);
        }

        session.Queued();
        var end = DateTime.UtcNow + s_Deadline;
        // The failed delivery happens in the background, and its line appears only after a Pump,
        // so each round pumps before looking again.
        while (!log.Lines.Any(l => l.Message.Contains("did not take the plays", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < end, "no line said the plays wait");
            await Task.Delay(20);
            session.Pump(log);
        }

        // Nobody answers: the chooser's board is "offline", and asking again later is allowed.
        var key = OnlineSession.BoardKey(easy.Chart, OnlineRuleSet.Standard, easy.Replay.LaneKeys.Count);
        // Board may have no answer yet. The pattern treats null like a board that is not offline,
        // so the loop goes on until the outage is reported.
        while (session.Board(key) is not { Offline: true })
        {
            Assert.True(DateTime.UtcNow < end, "no board came while the server was down");
            await Task.Delay(20);
        }

        // The same address and the same database, so the session finds its server again and the
        // account is still there.
        await using var back = await RunningServer.Start(database, url: url);
        Assert.True(await session.WaitDelivered(1, s_Deadline), "the play was not sent once the server was back");
        // Asks for another delivery with nothing left to send; the counts below must stay at one.
        session.Queued();
        session.Pump(log);
        // However many attempts failed during the outage, they may leave only one line.
        Assert.Single(log.Lines, l => l.Message.Contains("did not take the plays", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Message == "1 play sent to the score server.");
        Assert.Equal(1, await Count(database, "SELECT count(*) FROM plays"));
        Assert.Equal(1, session.Delivered);

        // Once verified, the play is on the chart's board, with the accuracy its replay reached on the server.
        end = DateTime.UtcNow + s_Deadline;
        OnlineBoard? board;
        // A board that is null, offline or still empty keeps the loop going, because the play
        // appears only after its verification.
        while ((board = session.Board(key)) is not { Top.Count: 1 })
        {
            Assert.True(DateTime.UtcNow < end, "the play did not reach the board");
            await Task.Delay(20);
        }

        var top = board.Top[0];
        Assert.False(board.Offline);
        Assert.Equal(("erin", 1L, easy.Result.Score), (top.Name, top.Place, top.Score));
        // The score is compared exactly, the accuracy only to three decimals.
        Assert.Equal(easy.Result.Accuracy, top.Accuracy!.Value, 3);
        // The only play on the board is the player's own, so both entries must be equal.
        Assert.Equal(top, board.Own);
    }

    /// <summary>
    /// Call it right after LogIn or Register: it polls until the session is no longer busy and
    /// returns the status that attempt left.
    /// </summary>
    private static async Task<string> Settled(OnlineSession session)
    {
        var end = DateTime.UtcNow + s_Deadline;
        await Task.Delay(1);
        while (session.Busy)
        {
            Assert.True(DateTime.UtcNow < end, "the login did not finish");
            await Task.Delay(10);
        }

        return session.Status;
    }

    /// <summary>
    /// The cast holds for count(*), which PostgreSQL returns as a 64-bit number; a query giving
    /// another type would throw here.
    /// </summary>
    private static async Task<long> Count(string database, string sql)
    {
        await using var data = NpgsqlDataSource.Create(database);
        await using var command = data.CreateCommand(sql);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// The system picks the port, and the listener lets go of it on return so that a server can
    /// bind to it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
