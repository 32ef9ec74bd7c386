using Cadvane.App.Content;
using Cadvane.Bench.Fuzz;

namespace Cadvane.App.Tests.Records;

public sealed class ReplayFuzzTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-replay-fuzz-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void A_thousand_damaged_real_replays_are_each_refused_with_one_line_or_played_and_none_throws()
    {
        var (seeds, songs) = ReplayFuzz.Record(m_Folder, new[] { BuiltInSongs.Easy });

        var tally = new ReplayFuzz(seeds, songs, m_Folder).Run(seed: 7, count: 1_000, plays: 1);

        Assert.True(tally.Unhandled == 0 && tally.BadMessages == 0, $"{tally}\n{string.Join('\n', tally.Failures)}");
        Assert.Equal(1_000, tally.ReadRefused + tally.MatchRefused + tally.Accepted);
        // Whether a damaged copy still reads but no longer matches its song depends on where the
        // recorded replay's fields fall (its date among them); the match refusals have tests of their own.
        Assert.True(tally.ReadRefused > 0 && tally.Accepted > 0, tally.ToString());
        Assert.Equal(1, tally.Played);
    }
}
