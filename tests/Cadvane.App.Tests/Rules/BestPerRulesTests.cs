using Cadvane.App.Records;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Tests.Rules;

public sealed class BestPerRulesTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-best-rules-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Bests_are_kept_per_rule_set_and_plays_without_rules_are_the_games_own()
    {
        var hash = new string('b', 64);
        using (var database = ResultsDatabase.Open(Path.Combine(m_Folder, ResultsDatabase.FileName), new GameLog()))
        {
            database.Add(Play(hash, 900, null));
            database.Add(Play(hash, 1200, "itg"));
            database.Add(Play(hash, 800, "osu-od8", "mirror"));
        }

        using var reopened = ResultsDatabase.Open(Path.Combine(m_Folder, ResultsDatabase.FileName), new GameLog());

        Assert.Equal(900, reopened.Best(hash)!.Score);
        Assert.Equal(1200, reopened.Best(hash, "itg")!.Score);
        Assert.Equal(("osu-od8", "mirror"), (reopened.Best(hash, "osu-od8")!.Rules, reopened.Best(hash, "osu-od8")!.Mods));
        Assert.Null(reopened.Best(hash, "j4"));
    }

    private static PlayResult Play(string hash, float score, string? rules, string mods = "") => rules is null
        ? new PlayResult { SongHash = hash, SongName = "S", Score = score, PlayedAt = DateTime.UtcNow }
        : new PlayResult { SongHash = hash, SongName = "S", Score = score, PlayedAt = DateTime.UtcNow, Rules = rules, Mods = mods };
}
