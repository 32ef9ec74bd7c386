/*
 * An immutable colour value whose channels are stored as given, so values outside 0 to 1 survive.
 * Blending and alpha changes return new colours, and both operators go through the typed Equals.
 */
namespace Cadvane.Engine.Visuals;

/// <summary>A colour as red, green, blue and alpha, each usually 0 to 1.</summary>
public readonly struct Colour : IEquatable<Colour>
{
    public Colour(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Colour White => new(1f, 1f, 1f);

    public static Colour Black => new(0f, 0f, 0f);

    public static Colour Red => new(1f, 0f, 0f);

    public static Colour Green => new(0f, 1f, 0f);

    public static Colour Blue => new(0f, 0f, 1f);

    public static Colour Yellow => new(1f, 0.92f, 0.016f);

    public static Colour Grey => new(0.5f, 0.5f, 0.5f);

    /// <summary>Fully transparent black.</summary>
    public static Colour Clear => new(0f, 0f, 0f, 0f);

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }

    /// <summary>The colour a share <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Colour Lerp(Colour from, Colour to, float t)
    {
        // A NaN share passes through the clamp and makes every channel NaN;
        // ColourGradient.Evaluate screens it out before calling.
        t = Math.Clamp(t, 0f, 1f);
        // Channels blend separately, unweighted by alpha: White to Clear at 0.5 gives 0.5 in all
        // four, so the colour darkens as it fades.
        return new Colour(
            from.R + ((to.R - from.R) * t),
            from.G + ((to.G - from.G) * t),
            from.B + ((to.B - from.B) * t),
            from.A + ((to.A - from.A) * t));
    }

    public Colour WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>
    /// Exact comparison without tolerance, so a computed colour can differ from a near-identical
    /// constant.
    /// </summary>
    public bool Equals(Colour other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Colour other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Colour left, Colour right) => left.Equals(right);

    public static bool operator !=(Colour left, Colour right) => !left.Equals(right);

    /// <summary>
    /// Numbers follow the current culture, so decimal commas can mix with the separators.
    /// </summary>
    public override string ToString() => $"({R}, {G}, {B}, {A})";
}
