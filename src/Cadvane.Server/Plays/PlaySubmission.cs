namespace Cadvane.Server.Plays;

/// <summary>A submitted play: the chart it was played on, the rule set, the replay file's text and the claimed result.</summary>
public sealed record PlaySubmission(string? Chart, string? RuleSet, string? Replay, PlayClaim? Result);
