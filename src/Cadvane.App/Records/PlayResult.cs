namespace Cadvane.App.Records;

/// <summary>One finished play as the results database keeps it.</summary>
public sealed record PlayResult
{
    public required string SongHash { get; init; }

    public required string SongName { get; init; }

    /// <summary>When the play was made (UTC).</summary>
    public DateTime PlayedAt { get; init; }

    public float Score { get; init; }

    public string Rank { get; init; } = "-";

    /// <summary>True when the play ended by failing; such plays are kept, marked.</summary>
    public bool Failed { get; init; }

    public int MaxChain { get; init; }

    /// <summary>Each accuracy row's name and count, best row first.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Counts { get; init; } = Array.Empty<KeyValuePair<string, int>>();

    /// <summary>Mean of the hit offsets in milliseconds (late positive); 0 with no hits.</summary>
    public double MeanOffsetMs { get; init; }

    /// <summary>Standard deviation of the hit offsets in milliseconds; 0 with fewer than two hits.</summary>
    public double SpreadOffsetMs { get; init; }

    public double Rate { get; init; } = 1;

    /// <summary>The judgement rules the play was scored under, by name; bests are kept per rule set.</summary>
    public string Rules { get; init; } = Cadvane.App.Rules.JudgementRules.OwnName;

    /// <summary>The mods of the play, as "mirror,nofail"; empty for none.</summary>
    public string Mods { get; init; } = string.Empty;

    /// <summary>The replay file of the play; null when none was written.</summary>
    public string? ReplayFile { get; init; }
}
