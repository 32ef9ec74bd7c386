namespace Cadvane.Engine.Visuals;

/// <summary>
/// Colours along a line from 0 to 1: between two keys the colour blends linearly, before the first
/// key it is the first key's colour, after the last the last's. No keys give white. Evaluating
/// allocates nothing.
/// </summary>
public sealed class ColourGradient
{
    private readonly ColourKey[] m_Keys;

    public ColourGradient(params ColourKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        m_Keys = keys.Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time).ToArray();
    }

    /// <summary>A gradient from one colour at 0 to another at 1.</summary>
    public static ColourGradient Between(Colour from, Colour to) => new(new ColourKey(0, from), new ColourKey(1, to));

    public IReadOnlyList<ColourKey> Keys => m_Keys;

    /// <summary>The colour at <paramref name="t"/>; a place that is not a number gives the first key's colour.</summary>
    public Colour Evaluate(float t)
    {
        if (m_Keys.Length == 0)
        {
            return Colour.White;
        }

        if (float.IsNaN(t) || t <= m_Keys[0].Time)
        {
            return m_Keys[0].Colour;
        }

        for (var i = 1; i < m_Keys.Length; i++)
        {
            var next = m_Keys[i];
            if (t <= next.Time)
            {
                var previous = m_Keys[i - 1];
                var span = next.Time - previous.Time;
                return span > 0 ? Colour.Lerp(previous.Colour, next.Colour, (t - previous.Time) / span) : next.Colour;
            }
        }

        return m_Keys[^1].Colour;
    }
}
