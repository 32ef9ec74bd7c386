namespace Cadvane.App.Records;

/// <summary>
/// A recorded play: which chart it was played on (its hash and name), the settings that change how
/// it is judged, every key edge the track input saw in order with its song time, and the outcome.
/// </summary>
public sealed class Replay
{
    public required string SongHash { get; init; }

    public required string SongName { get; init; }

    /// <summary>The audio offset the play was judged with, in milliseconds.</summary>
    public int AudioOffsetMs { get; init; }

    /// <summary>The playback rate (1 = normal speed).</summary>
    public double Rate { get; init; } = 1;

    /// <summary>The judgement rules the play was scored under, by name; older replays have the game's own.</summary>
    public string Rules { get; init; } = Cadvane.App.Rules.JudgementRules.OwnName;

    /// <summary>The mods the play was made with; older replays have none.</summary>
    public Cadvane.Rhythm.Timeline.PlayMods Mods { get; init; }

    /// <summary>The seed of its random lanes.</summary>
    public int Seed { get; init; }

    /// <summary>The lane keys by name, lane 0 first; their count is the song's lane count.</summary>
    public required IReadOnlyList<string> LaneKeys { get; init; }

    /// <summary>When the play was made (UTC).</summary>
    public DateTime PlayedAt { get; init; }

    /// <summary>The final score, rank and whether the play failed, as the end panel showed them.</summary>
    public float Score { get; init; }

    public string Rank { get; init; } = "-";

    public bool Failed { get; init; }

    public required IReadOnlyList<ReplayInput> Inputs { get; init; }
}
