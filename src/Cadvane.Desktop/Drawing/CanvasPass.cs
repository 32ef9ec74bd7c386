/*
 * Records a world's interface as commands in a draw list that the caller supplies. Draw takes the
 * canvases one at a time and sets m_Canvas and m_Mapping, which the other instance methods read,
 * so those work only from within its loop. Walk recurses down the placement tree, passing scale,
 * alpha and clip as arguments so that siblings do not affect one another, and DrawElement turns
 * one object's components into commands. Recording order is painting order: what comes later
 * covers what came before.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Raylib_cs;
using Image = Cadvane.Engine.Visuals.Image;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// Every canvas over the world, in sort order, recorded into the frame's draw list: each active object below it, parents before
/// children, draws its picture (or a plain rectangle in its colour), button look, slider and
/// text, scaled from the reference size to the window; a scroll list clips its items to its
/// visible area; an animation on an element scales and fades it and what lies below it.
/// </summary>
public sealed class CanvasPass
{
    private readonly List<Canvas> m_Canvases = new();
    private readonly DrawingFonts m_Fonts;
    private readonly SpriteTextures m_Textures;
    private readonly DrawList m_List;
    private CanvasMapping m_Mapping;
    private Canvas m_Canvas = null!;

    public CanvasPass(DrawingFonts fonts, SpriteTextures textures, DrawList list)
    {
        m_Fonts = fonts;
        m_Textures = textures;
        m_List = list;
    }

    public void Draw(World world, int width, int height)
    {
        var uiScale = CanvasMapping.UiScaleOf(world);
        world.CollectAll(m_Canvases);
        CanvasElements.SortByOrder(m_Canvases);
        for (var i = 0; i < m_Canvases.Count; i++)
        {
            m_Canvas = m_Canvases[i];
            m_Mapping = new CanvasMapping(m_Canvas.ReferenceSize, width, height, uiScale);
            // The starting clip is the whole window; lists on the way down can only narrow it.
            var all = (X: 0f, Y: 0f, W: (float)width, H: (float)height);
            Walk(m_Canvas.Owner, 1f, 1f, all);
        }
    }

    /// <summary>
    /// Scale and alpha multiply on the way down: a parent at 0.5 and a child at 0.8 draw the child
    /// at 0.4. They change sizes and colours here, not positions, which come from the canvas. An
    /// inactive object hides its whole subtree.
    /// </summary>
    private void Walk(SceneObject obj, float scale, float alpha, (float X, float Y, float W, float H) clip)
    {
        if (!obj.IsActive)
        {
            return;
        }

        var animation = obj.Get<AnimationTriggers>();
        if (animation is not null)
        {
            scale *= MathF.Max(0f, animation.Scale);
            alpha *= Math.Clamp(animation.Alpha, 0f, 1f);
        }

        var centre = m_Canvas.ScreenPosition(obj.Placement);
        // Drawn before any clip of its own begins, so a list's own picture is not cut to its
        // visible area.
        DrawElement(obj, centre, scale, alpha);

        var list = obj.Get<ScrollList>();
        var clipped = false;
        if (list is not null)
        {
            var (areaCentre, areaSize) = CanvasElements.VisibleArea(list, centre, m_Canvas.ReferenceSize);
            var r = m_Mapping.ToWindowRect(areaCentre, areaSize);
            // Intersects the list's area with the inherited clip; areas that do not meet give a
            // width or height of 0, not a negative one.
            var x0 = MathF.Max(clip.X, r.X);
            var y0 = MathF.Max(clip.Y, r.Y);
            var x1 = MathF.Min(clip.X + clip.W, r.X + r.Width);
            var y1 = MathF.Min(clip.Y + clip.H, r.Y + r.Height);
            clip = (x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
            m_List.Clip((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.W), (int)MathF.Ceiling(clip.H));
            clipped = true;
        }

        var children = obj.Placement.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A long list draws only the entries inside its visible area.
            if (list is not null && !Overlaps(children[i].Owner, clip))
            {
                continue;
            }

            Walk(children[i].Owner, scale, alpha, clip);
        }

        if (clipped)
        {
            // The library keeps a single scissor area, not a stack, so ending this one would leave
            // the rest of an enclosing list unclipped.
            m_List.EndClip();
            if (clip.W < m_Mapping.WindowSize.X || clip.H < m_Mapping.WindowSize.Y)
            {
                // Back to the clip of an enclosing list, if any.
                RestoreEnclosingClip(obj);
            }
        }
    }

    /// <summary>
    /// Tests only the vertical range, and strictly: with a clip from 100 to 300, an item from 290
    /// to 310 is drawn and one starting at 300 is not. A skipped item takes its children with it.
    /// </summary>
    private bool Overlaps(SceneObject obj, (float X, float Y, float W, float H) clip)
    {
        var r = m_Mapping.ToWindowRect(m_Canvas.ScreenPosition(obj.Placement), CanvasElements.SizeOf(obj));
        return r.Y < clip.Y + clip.H && r.Y + r.Height > clip.Y;
    }

    /// <summary>
    /// Finds the nearest ancestor with a scroll list and computes its area afresh; with no such
    /// ancestor nothing is recorded and drawing stays unclipped.
    /// </summary>
    private void RestoreEnclosingClip(SceneObject obj)
    {
        for (var p = obj.Placement.Parent; p is not null; p = p.Parent)
        {
            var outer = p.Owner.Get<ScrollList>();
            if (outer is null)
            {
                continue;
            }

            var (c, s) = CanvasElements.VisibleArea(outer, m_Canvas.ScreenPosition(p), m_Canvas.ReferenceSize);
            var r = m_Mapping.ToWindowRect(c, s);
            m_List.Clip((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            return;
        }
    }

    private void DrawElement(SceneObject obj, Vector2 centre, float scale, float alpha)
    {
        var image = obj.Get<Image>();
        var button = obj.Get<Button>();
        var slider = obj.Get<Slider>();
        var label = obj.Get<TextLabel>();
        // An object with none of these draws nothing itself, but Walk still visits its children.
        if (image is null && button is null && slider is null && label is null)
        {
            return;
        }

        var size = CanvasElements.SizeOf(obj) * scale;
        var (x, y, w, h) = m_Mapping.ToWindowRect(centre, size);
        var rect = new Rectangle(x, y, w, h);
        // The size already includes the animation scale, so a backdrop shrunk below the reference
        // size goes back to its own rectangle. The centre must lie within one reference pixel of
        // the canvas centre.
        if (size.X >= m_Canvas.ReferenceSize.X && size.Y >= m_Canvas.ReferenceSize.Y && centre.LengthSquared() < 1f)
        {
            // A screen-filling element (a fade, a backdrop) covers the bars outside the reference area too.
            rect = new Rectangle(0, 0, m_Mapping.WindowSize.X, m_Mapping.WindowSize.Y);
        }

        if (image is not null || button is not null)
        {
            var face = image is not null ? Palette.From(image.Colour, alpha) : Palette.WithAlpha(Palette.ButtonFace, alpha);
            if (button is not null)
            {
                face = ButtonLook(face, button);
            }

            // The face colour tints a texture or fills a shape. A picture without a usable texture
            // falls through to the button shape, or to a plain rectangle when there is no button.
            if (image is not null && m_Textures.TryGet(image.Sprite, obj.World.Log, out var texture))
            {
                m_List.Texture(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, face);
            }
            else if (button is not null)
            {
                m_List.Rounded(rect, 0.35f, 8, face);
                if (button.IsHovered && button.Interactable)
                {
                    m_List.RoundedLines(rect, 0.35f, 8, MathF.Max(1.5f, 3f * m_Mapping.Scale), Palette.WithAlpha(Palette.HitLine, alpha * 0.9f));
                }
            }
            else if (face.A > 0)
            {
                m_List.Rect(rect, face);
            }
        }

        if (slider is not null)
        {
            DrawSlider(slider, rect, alpha);
        }

        if (label is not null)
        {
            var font = m_Fonts.For(label.Font, obj.World.Log);
            var fontSize = label.FontSize * m_Mapping.Scale * scale;
            var text = label.Characters;
            if (obj.Get<ScreenRect>() is not null && w > 0)
            {
                // Long texts shrink to stay inside their element.
                var extent = font.Measure(text, fontSize);
                // Only the width counts: in an element 200 pixels wide the limit is 192, so text
                // measuring 240 at size 24 is drawn at 19.2.
                if (extent.X > w * 0.96f && extent.X > 0)
                {
                    fontSize *= w * 0.96f / extent.X;
                }
            }

            var at = m_Mapping.ToWindow(centre);
            if (button is not null && button.IsPressed)
            {
                // Window y grows downwards, so the label of a pressed button sinks by two
                // reference pixels.
                at.Y += 2f * m_Mapping.Scale;
            }

            font.DrawCentred(m_List, text, at, fontSize, Palette.From(label.Colour, alpha));
        }
    }

    /// <summary>Hovered buttons light up, pressed ones darken, disabled ones grey out.</summary>
    private static Color ButtonLook(Color face, Button button)
    {
        // The order sets the priority: disabled beats pressed, and pressed beats hovered. A
        // disabled face of 200, 100, 60 becomes grey 120 at 60% of its alpha.
        if (!button.Interactable)
        {
            var grey = (byte)((face.R + face.G + face.B) / 3);
            return new Color(grey, grey, grey, (byte)(face.A * 0.6f));
        }

        if (button.IsPressed)
        {
            return Palette.Shade(face, -0.3f);
        }

        return button.IsHovered ? Palette.Shade(face, 0.25f) : face;
    }

    private void DrawSlider(Slider slider, Rectangle rect, float alpha)
    {
        // The margin is a fifth of the height, capped at 4 reference pixels: at scale 1, a height
        // of 10 gives 2 and a height of 30 gives 4.
        var inset = MathF.Min(rect.Height * 0.2f, 4f * m_Mapping.Scale);
        var bar = new Rectangle(rect.X + inset, rect.Y + inset, MathF.Max(0f, rect.Width - (2 * inset)), MathF.Max(0f, rect.Height - (2 * inset)));
        m_List.Rounded(bar, 0.5f, 8, Palette.WithAlpha(Palette.SliderBar, alpha));
        var fill = new Rectangle(bar.X, bar.Y, bar.Width * Math.Clamp(slider.NormalizedValue, 0f, 1f), bar.Height);
        // A fill of half a pixel or less is left out, so a slider at its minimum shows just the
        // bar.
        if (fill.Width > 0.5f)
        {
            m_List.Rounded(fill, 0.5f, 8, Palette.WithAlpha(Palette.SliderFill, alpha));
        }
    }
}
