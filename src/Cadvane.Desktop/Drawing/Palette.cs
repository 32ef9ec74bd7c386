/*
 * Turns the engine's float colours into the byte colours Raylib draws with, and holds fixed
 * colours for the renderer; every method is pure, and float channels and alphas go through one
 * rounding, clamping helper.
 */
using Cadvane.Engine.Visuals;
using Raylib_cs;

namespace Cadvane.Desktop.Drawing;

/// <summary>The renderer's own colours for what content leaves unpainted (background, widgets), and colour conversion.</summary>
public static class Palette
{
    public static readonly Color Background = new(14, 16, 28, 255);
    public static readonly Color HitLine = new(240, 248, 255, 255);
    public static readonly Color ButtonFace = new(58, 70, 120, 255);
    public static readonly Color SliderBar = new(30, 34, 52, 235);
    public static readonly Color SliderFill = new(90, 210, 255, 255);
    public static readonly Color Shadow = new(0, 0, 0, 150);

    /// <summary>
    /// The alpha multiplies the colour's own, so a half-transparent colour at 0.5 comes out a
    /// quarter opaque.
    /// </summary>
    public static Color From(Colour colour, float alpha = 1f) =>
        new(ToByte(colour.R), ToByte(colour.G), ToByte(colour.B), ToByte(colour.A * alpha));

    /// <summary>
    /// Scales the existing alpha instead of replacing it: Shadow's 150 at 0.5 becomes 75.
    /// </summary>
    public static Color WithAlpha(Color colour, float alpha) =>
        new(colour.R, colour.G, colour.B, ToByte(colour.A / 255f * alpha));

    /// <summary>Moves a colour towards white (positive) or black (negative) by <paramref name="amount"/>.</summary>
    public static Color Shade(Color colour, float amount)
    {
        var target = amount >= 0 ? 255f : 0f;
        // Capped at 1 so no channel overshoots the target and the byte casts below stay in range;
        // 58 shaded by 0.5 gives 156, by -0.5 gives 29.
        var t = MathF.Min(1f, MathF.Abs(amount));
        return new Color(
            (byte)(colour.R + ((target - colour.R) * t)),
            (byte)(colour.G + ((target - colour.G) * t)),
            (byte)(colour.B + ((target - colour.B) * t)),
            colour.A);
    }

    /// <summary>
    /// Clamped before narrowing, since a bare cast would wrap: 1.2 gives 306, held at 255 instead
    /// of becoming 50.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
