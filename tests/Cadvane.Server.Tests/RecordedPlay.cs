using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.Server.Plays;

namespace Cadvane.Server.Tests;

/// <summary>A play made headless with the recorder on: its chart's canonical text, its replay file's text, its result and the rule set it is ranked in.</summary>
public sealed record RecordedPlay(string Chart, string Canonical, Replay Replay, string ReplayText, HeadlessResult Result, string RuleSet)
{
    public PlayClaim Claim => new(Result.Score, Result.Rank, Result.MaxChain, Result.Failed, Result.Rows.ToDictionary(r => r.Key, r => r.Value));

    public PlaySubmission Submission => new(Chart, RuleSet, ReplayText, Claim);

    /// <summary>The text of <paramref name="replay"/> as a replay file.</summary>
    public static string TextOf(Replay replay)
    {
        var path = Path.Combine(Path.GetTempPath(), $"cadvane-{Guid.NewGuid():N}{ReplayFile.Extension}");
        try
        {
            ReplayFile.Write(replay, path);
            return File.ReadAllText(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
