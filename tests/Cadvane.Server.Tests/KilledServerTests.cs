/*
 * Kills a verifying server in the middle of its work and checks that another one finishes the job
 * exactly once per play. Three servers share one database: one in the test process takes the
 * submissions without verifying, a child process verifies until it is killed, and a third takes
 * over. The test watches the tables directly to choose the moment of the kill and to count the
 * result.
 */
using System.Diagnostics;
using Cadvane.Server.Hosting;
using Npgsql;

namespace Cadvane.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class KilledServerTests(PostgresFixture postgres)
{
    [Fact]
    public async Task A_verifying_server_killed_mid_play_loses_no_acknowledged_submission_and_verifies_none_twice()
    {
        const int Submissions = 6;
        var database = postgres.NewDatabase();
        // With no verifiers this server only stores and queues plays, so the work is left for the
        // child process.
        ServerSettings Answering(ServerSettings s) => new() { Database = s.Database, TokenKey = s.TokenKey, Verifiers = 0 };
        await using var api = await RunningServer.Start(database, Answering);
        var player = await api.Player("survivor");
        var ids = new List<long>();
        for (var i = 0; i < Submissions; i++)
        {
            ids.Add(await RunningServer.Submit(player, postgres.Plays.Hard));
        }

        // A server process of its own verifies; it is killed with SIGKILL once it has verified one play and is on the next.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The server is run from the test's own output folder, and port 0 lets the system choose a
        // free port.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cadvane.Server.dll"));
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        start.Environment["Cadvane__Database"] = database;
        start.Environment["Cadvane__TokenKey"] = Convert.ToBase64String(RunningServer.Key);
        start.Environment["Cadvane__Verifiers"] = "1";
        using var child = Process.Start(start)!;
        // The output is redirected, so it has to be read even though nobody wants it: a full pipe
        // would block the child. These handlers drop the lines.
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        await using var data = NpgsqlDataSource.Create(database);
        var deadline = DateTime.UtcNow.AddSeconds(90);
        // RowShareLock is the table lock PostgreSQL takes for SELECT FOR UPDATE, so seeing it on
        // verify_queue means a transaction is holding queue rows. Together with one finished
        // verification it places the kill between the first play and the last.
        while (await Scalar(data, "SELECT count(*) FROM verifications") < 1 || await Scalar(data, "SELECT count(*) FROM pg_locks l JOIN pg_class c ON c.oid = l.relation WHERE c.relname = 'verify_queue' AND l.mode = 'RowShareLock'") < 1)
        {
            Assert.False(child.HasExited, "the verifying server ended by itself");
            Assert.True(DateTime.UtcNow < deadline, "the verifying server did not start verifying");
            await Task.Delay(20);
        }

        child.Kill(entireProcessTree: true);
        await child.WaitForExitAsync();
        // Counted after the process has exited, so it can add no more. If all six were verified by
        // now, nothing would be left to take over and the test would prove nothing.
        var killedAfter = await Scalar(data, "SELECT count(*) FROM verifications");
        Assert.True(killedAfter < Submissions, "the server was killed too late to show anything");

        // Another server takes up what the killed one held.
        await using var verifier = await RunningServer.Start(database);
        foreach (var id in ids)
        {
            Assert.Equal("accepted", (await RunningServer.Verified(player, id)).GetProperty("status").GetString());
        }

        Assert.Equal(Submissions, await Scalar(data, "SELECT count(*) FROM plays"));
        // Six distinct plays show that none was lost, and six rows in all, checked next, show that
        // none was verified twice.
        Assert.Equal(Submissions, await Scalar(data, "SELECT count(DISTINCT play_id) FROM verifications"));
        Assert.Equal(Submissions, await Scalar(data, "SELECT count(*) FROM verifications"));
        Assert.Equal(0, await Scalar(data, "SELECT count(*) FROM verify_queue"));
    }

    private static async Task<long> Scalar(NpgsqlDataSource data, string sql)
    {
        await using var command = data.CreateCommand(sql);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
