namespace Cadvane.Server.Plays;

/// <summary>
/// What re-playing a submission found: accepted, or rejected with the reason; ranked when it keeps
/// a best score; the accuracy in percent the replay reached (null when rejected).
/// </summary>
public sealed record Verdict(bool Accepted, string? Reason, bool Ranked, double? Accuracy = null)
{
    public static Verdict Reject(string reason) => new(false, reason, false);
}
