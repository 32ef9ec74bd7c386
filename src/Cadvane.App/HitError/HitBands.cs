using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.HitError;

/// <summary>
/// The accuracy rows as bands around an offset of 0: each hit row reaches out to its threshold in
/// per cent of the window (the most lenient row to the window's edge, since it takes every hit
/// beyond the others), in the colour of its pop-up's text. Widest first, so narrower bands are
/// drawn over it.
/// </summary>
public static class HitBands
{
    private static readonly Colour[] s_Fallback =
    {
        new(1f, 0.85f, 0.3f), new(0.4f, 1f, 0.6f), new(0.4f, 0.8f, 1f), new(0.8f, 0.55f, 1f), new(0.9f, 0.6f, 0.4f),
    };

    /// <summary>The colour of a miss where the views mark one.</summary>
    public static readonly Colour MissColour = new(1f, 0.35f, 0.35f);

    /// <summary>Hit rows as (row, reach 0..1 of the window, colour), widest first.</summary>
    public static IReadOnlyList<(NoteAccuracy Row, float Reach, Colour Colour)> Of(ScoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var rows = settings.OrderedAccuracyTable;
        var hits = new List<(NoteAccuracy Row, float Reach, Colour Colour)>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (!rows[i].miss)
            {
                hits.Add((rows[i], Math.Clamp(rows[i].percentageTheshold / 100f, 0f, 1f), ColourOf(rows[i], hits.Count)));
            }
        }

        if (hits.Count > 0)
        {
            hits[^1] = (hits[^1].Row, 1f, hits[^1].Colour);
        }

        hits.Reverse();
        return hits;
    }

    /// <summary>A row's colour: its pop-up text's, else one of a fixed set by position.</summary>
    public static Colour ColourOf(NoteAccuracy row, int index)
    {
        ArgumentNullException.ThrowIfNull(row);
        var label = row.popTemplate?.Get<TextLabel>();
        return label is not null ? label.Colour : s_Fallback[index % s_Fallback.Length];
    }
}
