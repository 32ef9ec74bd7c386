using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Content;

/// <summary>
/// Small builders for screen-space content: every element sits below a canvas, placed in
/// reference pixels (1280 × 720) from the screen centre with y up, and sized by a screen rectangle.
/// </summary>
internal static class Layout
{
    public static readonly Colour PanelColour = new(0.07f, 0.08f, 0.14f, 0.92f);
    public static readonly Colour ScreenColour = new(0.06f, 0.07f, 0.12f);
    public static readonly Colour ButtonColour = new(0.18f, 0.36f, 0.72f);
    public static readonly Colour AccentColour = new(1f, 0.78f, 0.25f);
    public static readonly Colour TextColour = new(0.95f, 0.96f, 1f);
    public static readonly Colour DimTextColour = new(0.7f, 0.74f, 0.85f);

    /// <summary>The screen-space root of a scene.</summary>
    public static Placement Canvas(World world, int sortOrder = 0)
    {
        var canvas = world.Create("Canvas");
        canvas.Add<Canvas>(c => c.SortOrder = sortOrder);
        return canvas.Placement;
    }

    /// <summary>An empty element (a group) at <paramref name="at"/> from its parent.</summary>
    public static SceneObject Group(World world, Placement parent, string name, Vector2 at = default)
    {
        var group = world.Create(name, parent);
        group.Placement.LocalPosition = new Vector3(at, 0);
        return group;
    }

    /// <summary>A coloured rectangle; with a sprite it shows the picture, without one a plain shape.</summary>
    public static Image Box(World world, Placement parent, string name, Vector2 at, Vector2 size, Colour colour, Sprite? sprite = null)
    {
        var box = Group(world, parent, name, at);
        box.Add<ScreenRect>(r => r.Size = size);
        return box.Add<Image>(i =>
        {
            i.Colour = colour;
            i.Sprite = sprite;
        });
    }

    public static TextLabel Label(World world, Placement parent, string name, Vector2 at, string text, float fontSize = 28, Colour? colour = null, float width = 400)
    {
        var label = Group(world, parent, name, at);
        label.Add<ScreenRect>(r => r.Size = new Vector2(width, fontSize * 1.4f));
        return label.Add<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Colour = colour ?? TextColour;
        });
    }

    /// <summary>A button: a coloured rectangle with its caption as a child label.</summary>
    public static Button Button(World world, Placement parent, string name, Vector2 at, string caption, Vector2? size = null, Colour? colour = null)
    {
        var extent = size ?? new Vector2(260, 64);
        var box = Box(world, parent, name, at, extent, colour ?? ButtonColour);
        Label(world, box.Placement, "Caption", Vector2.Zero, caption, MathF.Min(30, extent.Y * 0.5f), width: extent.X);
        return box.Owner.Add<Button>();
    }
}
