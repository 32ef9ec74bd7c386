/*
 * Sends recorded bot plays to a running server over HTTP and checks what becomes of them: ranked,
 * accepted unranked, refused on arrival, or rejected later with a reason. Each test starts a
 * server on a new database, gets its clients from Player, sends with Submit and waits with
 * Verified before it reads a leaderboard. The recorded plays come from the shared PostgresFixture,
 * so a changed submission is built as a copy and the recording stays as it was.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Cadvane.App.Records;
using Cadvane.Server.Plays;

namespace Cadvane.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class PlayVerificationTests(PostgresFixture postgres)
{
    [Fact]
    public async Task A_play_is_re_played_accepted_and_ranked_and_a_faster_one_is_accepted_unranked()
    {
        await using var server = await RunningServer.Start(postgres.NewDatabase());
        var ann = await server.Player("Ann");
        var bob = await server.Player("bob_2");
        var plays = postgres.Plays;

        // Both plays are the bot on the same chart under the same rules; the second was recorded
        // at rate 1.5, so the rate is what sets the two verdicts apart.
        var first = await RunningServer.Submit(ann, plays.Easy);
        var faster = await RunningServer.Submit(bob, plays.EasyFaster);

        var accepted = await RunningServer.Verified(ann, first);
        Assert.Equal("accepted", accepted.GetProperty("status").GetString());
        Assert.True(accepted.GetProperty("ranked").GetBoolean());
        var fast = await RunningServer.Verified(bob, faster);
        Assert.Equal("accepted", fast.GetProperty("status").GetString());
        Assert.False(fast.GetProperty("ranked").GetBoolean());

        // A board is chosen by chart, rule set and key count. The count is taken from the replay,
        // so the query follows the song.
        var keys = plays.Easy.Replay.LaneKeys.Count;
        var board = await ann.GetFromJsonAsync<JsonElement>($"/leaderboards/{plays.Easy.Chart}?rules={RuleSets.Standard}&keys={keys}");
        // Single also proves that Bob's accepted play is not listed, before it hands back the one
        // entry.
        var top = Assert.Single(board.GetProperty("top").EnumerateArray());
        Assert.Equal("Ann", top.GetProperty("name").GetString());
        // Compared without tolerance: the score must come back from the server and through JSON
        // exactly as it was recorded.
        Assert.Equal(plays.Easy.Result.Score, top.GetProperty("score").GetSingle());
        Assert.Equal(1, board.GetProperty("own").GetProperty("place").GetInt32());

        // Bob's only play kept no best score: he is not on the board.
        var his = await bob.GetFromJsonAsync<JsonElement>($"/leaderboards/{plays.Easy.Chart}?keys={keys}");
        // The property must be present and null; GetProperty would throw if it were left out.
        Assert.Equal(JsonValueKind.Null, his.GetProperty("own").ValueKind);
    }

    [Fact]
    public async Task A_play_under_other_rules_is_ranked_in_that_rule_set_alone_and_refused_under_another()
    {
        await using var server = await RunningServer.Start(postgres.NewDatabase());
        var cy = await server.Player("cyril");
        var j4 = postgres.Plays.EasyJ4;
        // Guards the premise of the test: the board queried below is spelled "j4" by hand, so the
        // recording must carry that very name.
        Assert.Equal("j4", j4.RuleSet);

        // Sent as a play of the game's own rules, it is refused at once: it would be judged otherwise.
        (await cy.PostAsJsonAsync("/charts", new Cadvane.Server.Charts.ChartUpload(j4.Chart, j4.Canonical))).EnsureSuccessStatusCode();
        // Only the rule set's name is changed; the replay and the claimed result are still those
        // made under j4. The chart is uploaded beforehand, so a missing chart cannot be the cause
        // of the refusal.
        var wrong = await cy.PostAsJsonAsync("/plays", j4.Submission with { RuleSet = RuleSets.Standard });
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, wrong.StatusCode);
        Assert.Contains("not the rule set", await wrong.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Differs from the real name only in case, so names of rule sets must be matched
        // case-sensitively.
        var unknown = await cy.PostAsJsonAsync("/plays", j4.Submission with { RuleSet = "J4" });
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, unknown.StatusCode);

        // Submit uploads the same chart a second time and requires success, so the server has to
        // accept a chart it already holds.
        var id = await RunningServer.Submit(cy, j4);
        var state = await RunningServer.Verified(cy, id);
        Assert.Equal("accepted", state.GetProperty("status").GetString());
        Assert.True(state.GetProperty("ranked").GetBoolean());
        var keys = j4.Replay.LaneKeys.Count;
        var board = await cy.GetFromJsonAsync<JsonElement>($"/leaderboards/{j4.Chart}?rules=j4&keys={keys}");
        Assert.Equal(j4.Result.Score, Assert.Single(board.GetProperty("top").EnumerateArray()).GetProperty("score").GetSingle());
        // Same chart and key count with the other rule set: the j4 score must not show here.
        var own = await cy.GetFromJsonAsync<JsonElement>($"/leaderboards/{j4.Chart}?rules={RuleSets.Standard}&keys={keys}");
        Assert.Empty(own.GetProperty("top").EnumerateArray());
    }

    /// <summary>
    /// Pairs a forgery's name with text its rejection reason must contain. The name selects an arm
    /// of the switch in the test below, where the last arm takes any name not listed, so a new row
    /// needs an arm of its own above that one.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "result", "does not reproduce the submitted result: score" },
        { "inputs", "does not reproduce the submitted result" },
        { "chart", "another chart" },
        { "song", "lanes" },
    };

    /// <summary>
    /// Submit insists on an Accepted answer, so each forgery has to get past the checks made on
    /// arrival and be caught when the play is verified.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_play_is_kept_rejected_with_its_reason_and_never_ranked(string forgery, string reason)
    {
        await using var server = await RunningServer.Start(postgres.NewDatabase());
        var eve = await server.Player("eve");
        var easy = postgres.Plays.Easy;
        var hard = postgres.Plays.Hard;
        var claim = easy.Claim;
        // The last two arms claim the easy play's own result, which fits the easy replay they
        // send; what is false there is the chart it is claimed for.
        var submission = forgery switch
        {
            // The same keys, a better score than they make.
            "result" => easy.Submission with { Result = claim with { Score = claim.Score + 100 } },
            // Lane 0's keys left out, the perfect result kept.
            "inputs" => easy.Submission with { Replay = RecordedPlay.TextOf(Edited(easy.Replay, easy.Replay.SongHash, easy.Replay.Inputs.Where(i => i.Slot != 0).ToArray())) },
            // The easy song's replay sent as a play of the hard one.
            "chart" => hard.Submission with { Replay = easy.ReplayText, Result = claim },
            // ...and with its chart's name in the replay changed to match.
            _ => hard.Submission with { Replay = RecordedPlay.TextOf(Edited(easy.Replay, hard.Chart, easy.Replay.Inputs)), Result = claim },
        };

        // The play given here decides which chart is uploaded, so it must be the one the
        // submission names: hard for "chart" and "song", easy for the others.
        var id = await RunningServer.Submit(eve, forgery is "chart" or "song" ? hard : easy, submission);

        var state = await RunningServer.Verified(eve, id);
        Assert.Equal("rejected", state.GetProperty("status").GetString());
        Assert.Contains(reason, state.GetProperty("reason").GetString(), StringComparison.Ordinal);
        Assert.False(state.GetProperty("ranked").GetBoolean());
        // Both boards are checked because a forgery may involve two charts, the one it names and
        // the one its replay was made on.
        foreach (var play in new[] { easy, hard })
        {
            var board = await eve.GetFromJsonAsync<JsonElement>($"/leaderboards/{play.Chart}?keys={play.Replay.LaneKeys.Count}");
            Assert.Empty(board.GetProperty("top").EnumerateArray());
        }
    }

    /// <summary>
    /// Copies a replay with another chart and other inputs, leaving the shared recording untouched.
    /// Score and Rank are carried over, so the copy still states the result of the unedited play. A
    /// property added to Replay must be copied here too, or it falls back to its default.
    /// </summary>
    private static Replay Edited(Replay replay, string chart, IReadOnlyList<ReplayInput> inputs) => new()
    {
        SongHash = chart,
        SongName = replay.SongName,
        AudioOffsetMs = replay.AudioOffsetMs,
        Rate = replay.Rate,
        LaneKeys = replay.LaneKeys,
        PlayedAt = replay.PlayedAt,
        Score = replay.Score,
        Rank = replay.Rank,
        Failed = replay.Failed,
        Inputs = inputs,
    };
}
