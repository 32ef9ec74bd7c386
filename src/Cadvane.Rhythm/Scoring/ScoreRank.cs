using Cadvane.Engine.Visuals;

namespace Cadvane.Rhythm.Scoring;

/// <summary>One row of the rank table: a grade reached by a score percentage above its threshold.</summary>
public sealed class ScoreRank
{
    /// <summary>The grade's key; set and unique within its table.</summary>
    public string name = string.Empty;

    /// <summary>The grade's picture.</summary>
    public Sprite? icon;

    /// <summary>The score percentage that must be exceeded to reach this grade.</summary>
    public float percentageTheshold;

    public override string ToString() => name;
}
