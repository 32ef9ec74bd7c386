namespace Cadvane.Server.Plays;

/// <summary>What re-playing a submission found: accepted, or rejected with the reason; ranked when it keeps a best score.</summary>
public sealed record Verdict(bool Accepted, string? Reason, bool Ranked)
{
    public static Verdict Reject(string reason) => new(false, reason, false);
}
