/*
 * Measures a whole server under load and returns an exit code. Run has Record play the song once,
 * starts a database cluster and a server, then runs one Client task per simulated player, all
 * sending that same recorded play. Each Client fills its own two lists, the ids the server
 * acknowledged and the read times in milliseconds, and Run joins them only after every task has
 * ended. It then compares the ids with the rows counted in the database.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.Server.Accounts;
using Cadvane.Server.Charts;
using Cadvane.Server.Data;
using Cadvane.Server.Plays;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

namespace Cadvane.Server.Hosting;

/// <summary>
/// "bench": a server on a private cluster in a temporary folder, on loopback only, and many clients
/// at once, each logging in, then submitting the bot's play of a three-minute hard four-lane song
/// (<see cref="LoadTestChart"/>) and reading its leaderboard in turns until the time is up. Prints
/// the song's length and the play's inputs, submissions accepted per second, plays verified per
/// second per verification loop (one loop: one core), the leaderboard reads' p50 and p99 under
/// that load, and checks that every committed submission is in the database once.
/// </summary>
public static class LoadTest
{
    /// <summary>
    /// Returns 0 when the counts agree and 1 when they don't; a failed request outside the
    /// submissions throws instead. At least one client is needed, as the handler refuses a
    /// connection limit of 0.
    /// </summary>
    public static async Task<int> Run(int clients, TimeSpan length)
    {
        // Recorded before the server and the clock start, so the bot's run takes no time from the
        // figures.
        var play = Record();
        var folder = Directory.CreateTempSubdirectory("cadvane-bench-").FullName;
        try
        {
            // Disposed on leaving the try block, before the finally block deletes the folder its
            // files are in.
            using var cluster = LocalCluster.Start(folder);
            // The clients all come from the loopback address, so they would share the default 30
            // logins per window.
            var settings = new ServerSettings { Database = cluster.ConnectionString, TokenKey = RandomNumberGenerator.GetBytes(32), LoginsPerAddress = int.MaxValue };
            await using var app = await ServerHost.Create(settings, [], builder => builder.Logging.SetMinimumLevel(LogLevel.Warning));
            // Port 0 lets the system pick a free port, so the real address can be read only after
            // StartAsync.
            app.Urls.Add("http://127.0.0.1:0");
            await app.StartAsync();
            var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            // One connection for each client, so that no request's time includes a wait for
            // another client's connection.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients };
            var reads = new List<double>[clients];
            var acknowledged = new List<long>[clients];
            var watch = Stopwatch.StartNew();
            // Set before the clients create accounts and log in, so that set-up uses part of the
            // time and counts in the rates.
            var end = DateTime.UtcNow + length;
            // Each list is created as its client starts and only that client adds to it, so no
            // lock is needed.
            await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Client(handler, address, i, play, end, reads[i] = [], acknowledged[i] = [])));
            var seconds = watch.Elapsed.TotalSeconds;

            var ids = acknowledged.SelectMany(a => a).ToArray();
            var latencies = reads.SelectMany(r => r).Order().ToArray();
            await using var data = NpgsqlDataSource.Create(settings.Database);
            // One statement sees one snapshot. The verification loops are still running, and
            // separate queries could count a play in one figure and miss it in another.
            await using var count = data.CreateCommand("SELECT count(*), count(DISTINCT id), count(*) FILTER (WHERE status <> 'pending'), count(*) FILTER (WHERE status = 'accepted'), (SELECT count(*) FROM verifications) FROM plays");
            await using var reader = await count.ExecuteReaderAsync();
            await reader.ReadAsync();
            var (stored, distinct, verified, passed, verifications) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clients: {clients} for {seconds:0.0} s on loopback, each submitting the bot's play of a {play.Song} song, {play.Replay.Inputs.Count} inputs, and reading its board in turn"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submissions accepted: {ids.Length} ({ids.Length / seconds:0.0}/s), stored {stored}, distinct {distinct}"));
            // Each loop verifies one play at a time on one thread: per loop is per core.
            var loops = settings.Verifiers;
            // 90 plays verified in 60 s by 2 loops print as 1.50/s and 0.75/s per loop. Math.Max
            // keeps the division valid when there are no loops.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"verified: {verified} ({verified / seconds:0.00}/s on {loops} verification loop{(loops == 1 ? string.Empty : "s")}, {verified / seconds / Math.Max(1, loops):0.00}/s per loop, one core each; {Environment.ProcessorCount} cores here), {passed} accepted, verifications recorded {verifications}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"leaderboard reads: {latencies.Length}, p50 {Percentile(latencies, 0.5):0.0} ms, p99 {Percentile(latencies, 0.99):0.0} ms"));
            await app.StopAsync();
            // Plays still waiting for verification don't fail the run: only those no longer
            // pending must match the verification records.
            return stored == ids.Length && distinct == stored && verifications == verified ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The order matters: the account must exist before the login, the token must be set before the
    /// calls that need it, and the chart must be stored before a play, which is otherwise answered
    /// with a conflict.
    /// </summary>
    private static async Task Client(SocketsHttpHandler handler, Uri address, int index, Recorded play, DateTime end, List<double> reads, List<long> acknowledged)
    {
        // The handler is shared, so disposing this client must leave it open for the others.
        using var client = new HttpClient(handler, disposeHandler: false) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
        // The index keeps names apart, as accounts.name_key is unique.
        var credentials = new Credentials($"bench{index}", "bench password");
        (await client.PostAsJsonAsync("/accounts", credentials)).EnsureSuccessStatusCode();
        var login = await client.PostAsJsonAsync("/login", credentials);
        login.EnsureSuccessStatusCode();
        var token = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        (await client.PostAsJsonAsync("/charts", new ChartUpload(play.Chart, play.Canonical))).EnsureSuccessStatusCode();
        // The replay's lane count is also what the server stores as the play's keys, so this board
        // is the one these plays belong to.
        var board = $"/leaderboards/{play.Chart}?keys={play.Replay.LaneKeys.Count}";
        // The time is checked only between rounds. A round already begun is finished, so the
        // measured seconds can exceed the length asked for.
        while (DateTime.UtcNow < end)
        {
            // The submission carries no client key, so each repeat is stored as a new play. An
            // answer other than Accepted is left out of the count and the loop goes on.
            var sent = await client.PostAsJsonAsync("/plays", play.Submission);
            if (sent.StatusCode == System.Net.HttpStatusCode.Accepted)
            {
                acknowledged.Add((await sent.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetInt64());
            }

            // Started after the submission's answer has been read, so only the board request is
            // timed. GetAsync returns once the body has arrived, so that is included.
            var start = Stopwatch.GetTimestamp();
            (await client.GetAsync(board)).EnsureSuccessStatusCode();
            reads.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Needs ascending input and takes one element without interpolating: of 150 reads, p50 is
    /// index 75 and p99 is index 148. The Math.Min keeps a share of 1 inside the array, and no
    /// reads give 0.
    /// </summary>
    private static double Percentile(double[] sorted, double share) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];

    // The bot's play of the load test's song, recorded on the song the verifier builds from its canonical text.
    private static Recorded Record()
    {
        var canonical = LoadTestChart.Text();
        var chart = ChartText.Parse(canonical, out var problem) ?? throw new InvalidOperationException($"the load test's chart: {problem}");
        var hash = SongHash.OfText(canonical);
        var recorder = new PlayRecorder();
        // The song is built from the same canonical text the clients upload, and the check on the
        // replay's hash below confirms it.
        var headless = new HeadlessPlay(world =>
        {
            var content = GameContent.Create(world);
            content.AddSong(ChartText.Build(canonical, content.Notes, out problem) ?? throw new InvalidOperationException($"the load test's chart: {problem}"));
            GameContent.RegisterScenes(world, content);
        })
        {
            SongName = chart.Title,
            Autoplay = true,
            BeforeUpdate = recorder.BeforeUpdate,
            AfterUpdate = recorder.AfterUpdate,
        };
        var result = headless.Run() ?? throw new InvalidOperationException(headless.Error);
        var replay = recorder.Last?.Replay ?? throw new InvalidOperationException("the bot's play of the load test's song was not recorded");
        if (!string.Equals(replay.SongHash, hash, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("the bot's play was recorded on another chart than the load test's");
        }

        // A submission carries the text of a replay file, so the replay is written out and read
        // back. The process id keeps two benches on one machine from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"cadvane-bench-{Environment.ProcessId}{ReplayFile.Extension}");
        ReplayFile.Write(replay, path);
        var text = File.ReadAllText(path);
        File.Delete(path);
        var claim = new PlayClaim(result.Score, result.Rank, result.MaxChain, result.Failed, result.Rows.ToDictionary(r => r.Key, r => r.Value));
        // 180 seconds print as 3:00.
        var song = string.Create(CultureInfo.InvariantCulture,
            $"{(int)LoadTestChart.Seconds / 60}:{(int)LoadTestChart.Seconds % 60:00} ({chart.NoteCount} notes, {chart.HoldCount} holds, {chart.NoteCount / chart.Length:0.0} notes/s, {chart.LaneCount} lanes)");
        return new Recorded(song, hash, canonical, replay, new PlaySubmission(hash, RuleSets.Standard, text, claim));
    }

    /// <summary>
    /// Read by all clients at once and changed by none. Chart holds the chart's hash and Canonical
    /// its text; Song is only the description that is printed.
    /// </summary>
    private sealed record Recorded(string Song, string Chart, string Canonical, Replay Replay, PlaySubmission Submission);
}
