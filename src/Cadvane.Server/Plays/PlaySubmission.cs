namespace Cadvane.Server.Plays;

/// <summary>
/// A submitted play: the chart it was played on, the rule set, the replay file's text and the
/// claimed result; <see cref="Key"/>, the game's own name for the play, makes sending it again
/// answer with the play already stored instead of storing it twice.
/// </summary>
public sealed record PlaySubmission(string? Chart, string? RuleSet, string? Replay, PlayClaim? Result, Guid? Key = null);
