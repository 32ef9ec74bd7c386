using System.Numerics;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// How a canvas's reference pixels (origin at the centre, y up) land in a window (origin top-left,
/// y down): scaled by one factor that keeps the reference aspect and fits it inside the window,
/// centred, so the bars fall at the sides or at the top and bottom. A UI scale under 1 draws the
/// interface that much smaller about the window's centre.
/// </summary>
public readonly struct CanvasMapping
{
    public CanvasMapping(Vector2 referenceSize, int width, int height, float uiScale = 1f)
    {
        var reference = new Vector2(MathF.Max(1f, referenceSize.X), MathF.Max(1f, referenceSize.Y));
        WindowSize = new Vector2(Math.Max(1, width), Math.Max(1, height));
        ReferenceSize = reference;
        var fit = MathF.Min(WindowSize.X / reference.X, WindowSize.Y / reference.Y);
        Scale = fit * (float.IsFinite(uiScale) ? Math.Clamp(uiScale, 0.25f, 1f) : 1f);
    }

    public Vector2 ReferenceSize { get; }

    /// <summary>The stored UI scale of <paramref name="world"/> as a factor.</summary>
    public static float UiScaleOf(Cadvane.Engine.Core.World world) =>
        App.Settings.GameSettings.UiScale.Read(world.Settings) / 100f;

    public Vector2 WindowSize { get; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; }

    public Vector2 ToWindow(Vector2 reference) =>
        new((WindowSize.X * 0.5f) + (reference.X * Scale), (WindowSize.Y * 0.5f) - (reference.Y * Scale));

    public Vector2 ToReference(Vector2 window) =>
        new((window.X - (WindowSize.X * 0.5f)) / Scale, ((WindowSize.Y * 0.5f) - window.Y) / Scale);

    /// <summary>The window rectangle (left, top, width, height) of a reference rectangle centred on <paramref name="centre"/>.</summary>
    public (float X, float Y, float Width, float Height) ToWindowRect(Vector2 centre, Vector2 size)
    {
        var c = ToWindow(centre);
        var w = size.X * Scale;
        var h = size.Y * Scale;
        return (c.X - (w * 0.5f), c.Y - (h * 0.5f), w, h);
    }
}
