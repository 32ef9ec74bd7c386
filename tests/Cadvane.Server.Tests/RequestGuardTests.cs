/*
 * Checks over HTTP which status the server answers to malformed or oversized input, to tokens it
 * should not accept and to repeated logins. Each test starts a server on a new database and passes
 * Start a function that builds fresh settings, so Database and TokenKey have to be copied across
 * and whatever is not copied takes its default. Verifiers is 0 throughout, as nothing here waits
 * for a play to be verified.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Cadvane.Server.Accounts;
using Cadvane.Server.Charts;
using Cadvane.Server.Plays;
using Npgsql;

namespace Cadvane.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class RequestGuardTests(PostgresFixture postgres)
{
    [Fact]
    public async Task Sql_like_and_oversized_names_and_bodies_are_refused_and_change_nothing()
    {
        var database = postgres.NewDatabase();
        // Sets the body limit to 1 << 20 bytes, 1 MiB, which the oversized request below exceeds.
        await using var server = await RunningServer.Start(database, s => new() { Database = s.Database, TokenKey = s.TokenKey, Verifiers = 0, MaxBodyBytes = 1 << 20 });
        var client = server.Client;
        // Mixes forbidden characters with bad lengths. The quoted name has three characters, as
        // many as "Ann", which other tests register, so there it is the quote that counts. MaxName
        // + 1 is the first length over the limit.
        string[] names = ["x'; DROP TABLE accounts; --", "Robert') OR 1=1 --", "a\"b", "ab", new string('n', AccountNames.MaxName + 1), "名前です", ""];
        foreach (var name in names)
        {
            var answer = await client.PostAsJsonAsync("/accounts", new Credentials(name, "long enough"));
            Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, $"{name}: {answer.StatusCode}");
        }

        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsJsonAsync("/accounts", new Credentials("fine", "short"))).StatusCode);
        // The password alone is 2 << 20 characters, twice the limit, so the answer is about size
        // (413) and not about content (400).
        var huge = new StringContent($"{{\"name\":\"big\",\"password\":\"{new string('p', 2 << 20)}\"}}", Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await client.PostAsync("/accounts", huge)).StatusCode);
        // Well-formed JSON of only 128 bytes, so it is far below the size limit and must be
        // refused for its shape.
        var deep = new StringContent(new string('[', 64) + new string(']', 64), Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("/accounts", deep)).StatusCode);

        // The one registration in this test that succeeds; it is the single row counted at the
        // end.
        var player = await server.Player("mallory");
        var easy = postgres.Plays.Easy;
        // The hash belongs to the hard chart and the text to the easy one, so the server has to
        // check the text against the hash it was sent with.
        var wrongHash = await player.PostAsJsonAsync("/charts", new ChartUpload(postgres.Plays.Hard.Chart, easy.Canonical));
        Assert.Equal(HttpStatusCode.BadRequest, wrongHash.StatusCode);
        var notAChart = await player.PostAsJsonAsync("/charts", new ChartUpload(easy.Chart, "bpm 1'; DELETE FROM charts; --\n"));
        Assert.Equal(HttpStatusCode.BadRequest, notAChart.StatusCode);
        PlaySubmission[] bad =
        [
            easy.Submission with { Chart = "' OR ''='" },
            easy.Submission with { RuleSet = "standard-1'; --" },
            easy.Submission with { Replay = "{\"format\": 1, \"song\": \"'; DROP TABLE plays; --\"}" },
            easy.Submission with { Result = easy.Claim with { Rank = new string('S', 100) } },
        ];
        foreach (var submission in bad)
        {
            // The refusal must come in the answer to the post itself, before a play is stored; the
            // count below would show a stored row.
            Assert.Equal(HttpStatusCode.BadRequest, (await player.PostAsJsonAsync("/plays", submission)).StatusCode);
        }

        // Only the one good account was made, and every table is still there.
        await using var data = NpgsqlDataSource.Create(database);
        await using var count = data.CreateCommand("SELECT (SELECT count(*) FROM accounts) + (SELECT count(*) FROM plays) + (SELECT count(*) FROM charts)");
        // One account, no plays and no charts add up to 1. PostgreSQL counts in bigint, which
        // arrives as a boxed long, so the expected value must be 1L: a boxed int would not be
        // equal.
        Assert.Equal(1L, await count.ExecuteScalarAsync());
    }

    [Fact]
    public async Task A_tampered_expired_or_foreign_token_is_refused()
    {
        await using var server = await RunningServer.Start(postgres.NewDatabase(), s => new() { Database = s.Database, TokenKey = s.TokenKey, Verifiers = 0 });
        var player = await server.Player("trent");
        var good = player.DefaultRequestHeaders.Authorization!.Parameter!;
        // The part before the first dot. Slicing the token from body.Length therefore keeps the
        // dot and all that follows it.
        var body = good.Split('.')[0];
        var forgedPayload = Convert.ToBase64String(Encoding.UTF8.GetBytes("1:admin:99999999999")).TrimEnd('=');
        // In order: the first character swapped for one sure to differ; a new payload on the good
        // token's tail; the right key with a clock a day behind, so that an hour's validity ended
        // about 23 hours ago; a current token under another key; and text that is no token at all.
        string[] refused =
        [
            (body[0] == 'A' ? 'B' : 'A') + good[1..],
            forgedPayload + good[body.Length..],
            new Tokens(RunningServer.Key, new Past()).Issue(1, "trent", TimeSpan.FromHours(1)),
            new Tokens(Enumerable.Repeat((byte)9, 32).ToArray()).Issue(1, "trent", TimeSpan.FromHours(1)),
            "not a token",
        ];
        // The control: the good token gets through and finds no such play in the new database.
        // Each 401 below is therefore due to the token and not to the address asked for.
        Assert.Equal(HttpStatusCode.NotFound, (await player.GetAsync("/plays/1")).StatusCode);
        foreach (var token in refused)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/plays/1");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client.SendAsync(request)).StatusCode);
        }
    }

    [Fact]
    public async Task Too_many_logins_are_slowed_per_name_and_per_address()
    {
        // The window is far longer than the test should take, so that no attempt drops out of the
        // count midway.
        await using var server = await RunningServer.Start(postgres.NewDatabase(), s => new()
        {
            Database = s.Database,
            TokenKey = s.TokenKey,
            Verifiers = 0,
            LoginsPerName = 3,
            LoginsPerAddress = 8,
            LoginWindow = TimeSpan.FromMinutes(10),
        });
        var client = server.Client;
        // Player also logs in once, which uses the first of the name's three attempts and the
        // first of the address's eight. The two wrong guesses use up the name's other two.
        await server.Player("victim", "the real one");
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsJsonAsync("/login", new Credentials("victim", $"guess {i:000}"))).StatusCode);
        }

        // The name has had its attempts: even the right password waits now.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.PostAsJsonAsync("/login", new Credentials("victim", "the real one"))).StatusCode);

        // Guessing across names runs out at the address's limit.
        var answers = new List<HttpStatusCode>();
        // Each name is tried once, so the limit per name cannot be what stops it. Three or four of
        // the address's eight attempts are gone, depending on whether the refused login counts,
        // which leaves four or five; the sixth try is over the limit either way.
        for (var i = 0; i < 6; i++)
        {
            answers.Add((await client.PostAsJsonAsync("/login", new Credentials($"other{i}", "a password"))).StatusCode);
        }

        Assert.Contains(HttpStatusCode.Unauthorized, answers);
        Assert.Equal(HttpStatusCode.TooManyRequests, answers[^1]);
    }

    /// <summary>
    /// A clock one day behind, for issuing a token that has already run out.
    /// </summary>
    private sealed class Past : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.UtcNow.AddDays(-1);
    }
}
