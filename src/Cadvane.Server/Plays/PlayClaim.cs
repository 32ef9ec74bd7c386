namespace Cadvane.Server.Plays;

/// <summary>The result a player says a play had: what its end panel showed.</summary>
public sealed record PlayClaim(float Score, string? Rank, int MaxChain, bool Failed, Dictionary<string, int>? Counts);
