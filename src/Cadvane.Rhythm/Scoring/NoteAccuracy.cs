using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Rhythm.Scoring;

/// <summary>
/// One row of the accuracy table: a judgement reached by offsets up to its threshold (in percent of
/// the note's window), its points, whether it breaks the chain, and the pictures that show it.
/// </summary>
public sealed class NoteAccuracy
{
    /// <summary>The row's key; set and unique within its table.</summary>
    public string name = string.Empty;

    /// <summary>The row for a missed note; never chosen by offset.</summary>
    public bool miss;

    /// <summary>A judgement with this row resets the chain instead of extending it.</summary>
    public bool breakChain;

    /// <summary>The largest offset percentage judged with this row (inclusive).</summary>
    public float percentageTheshold;

    /// <summary>Points before the multiplier; a negative score is a penalty and never multiplied.</summary>
    public float score;

    /// <summary>Shown beside the row's count.</summary>
    public Sprite? icon;

    /// <summary>The pop-up shown where the note was judged.</summary>
    public SceneObject? popTemplate;

    public override string ToString() => name;
}
