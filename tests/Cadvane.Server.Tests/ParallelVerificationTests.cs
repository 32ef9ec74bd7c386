/*
 * Checks that ReplayVerifier.Verify shares no state between threads that could change a verdict.
 * Five cases are verified one after another for reference, then three times each at once, and each
 * verdict must equal its reference.
 */
using Cadvane.Server.Plays;

namespace Cadvane.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class ParallelVerificationTests(PostgresFixture postgres)
{
    [Fact]
    public async Task Replays_verified_at_once_on_many_threads_get_the_verdicts_they_get_one_at_a_time()
    {
        var plays = postgres.Plays;
        var easy = plays.Easy;
        var cases = new (RecordedPlay Play, PlayClaim Claim)[]
        {
            (easy, easy.Claim),
            (plays.Hard, plays.Hard.Claim),
            (plays.EasyFaster, plays.EasyFaster.Claim),
            (plays.EasyJ4, plays.EasyJ4.Claim),
            (easy, easy.Claim with { MaxChain = easy.Claim.MaxChain - 1 }),
        };
        Verdict Verify(int i) => ReplayVerifier.Verify(cases[i].Play.Chart, cases[i].Play.Canonical, cases[i].Play.Replay, cases[i].Claim, cases[i].Play.RuleSet);

        var alone = Enumerable.Range(0, cases.Length).Select(Verify).ToArray();
        Assert.Equal([true, true, true, true, false], alone.Select(v => v.Accepted));
        // The third case shows that the two answers are separate: it is accepted but not ranked.
        Assert.Equal([true, true, false, true, false], alone.Select(v => v.Ranked));

        // Three of each at once, every one on a thread of its own.
        var order = Enumerable.Range(0, cases.Length * 3).Select(i => i % cases.Length).ToArray();
        var together = await Task.WhenAll(order.Select(i => Task.Factory.StartNew(() => Verify(i), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));
        for (var k = 0; k < order.Length; k++)
        {
            Assert.Equal(alone[order[k]], together[k]);
        }
    }
}
