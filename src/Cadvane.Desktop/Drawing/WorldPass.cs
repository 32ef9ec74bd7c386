using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Raylib_cs;
using Image = Cadvane.Engine.Visuals.Image;
using Camera = Cadvane.Engine.Physics.Camera;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// The world through the main camera, recorded into the frame's draw list: shapes and lines in
/// their layers, lowest first, then world pictures and texts, each with its animation's scale and alpha. It draws visuals only: what a
/// note, a lane or an effect looks like is in the visuals its objects carry.
/// </summary>
public sealed class WorldPass
{
    private readonly List<Shape> m_Shapes = new();
    private readonly List<LineStrip> m_Lines = new();
    private readonly List<Image> m_Images = new();
    private readonly List<TextLabel> m_Texts = new();
    /// <summary>
    /// Kept sorted and free of duplicates, which the binary search in AddLayer relies on.
    /// </summary>
    private readonly List<int> m_Layers = new();
    private readonly DrawingFonts m_Fonts;
    private readonly SpriteTextures m_Textures;
    private readonly DrawList m_List;
    private readonly ShapeDrawing m_Draw;
    /// <summary>
    /// Set anew by Draw, from the tighter side of the window: 1920x1080 gives 1.5, while 1280x1440
    /// gives min(1, 2) = 1.
    /// </summary>
    private float m_TextScale = 1f;
    private Vector2 m_Window;

    public WorldPass(DrawingFonts fonts, SpriteTextures textures, DrawList list)
    {
        m_Fonts = fonts;
        m_Textures = textures;
        m_List = list;
        // Writes into the same list as this class, so outlines, bands and segments keep their
        // place among the pictures recorded directly.
        m_Draw = new ShapeDrawing(list);
    }

    public void Draw(World world, int width, int height)
    {
        var camera = Camera.FindMain(world);
        if (camera is null)
        {
            return;
        }

        // Set before Begin, so the camera it receives already has this frame's size.
        camera.ViewportSize = new Vector2(width, height);
        m_Window = new Vector2(width, height);
        m_Draw.Begin(camera, height);

        // World texts are sized like the canvas's, from the reference height at the canvas's fit.
        m_TextScale = MathF.Min(width / 1280f, height / 720f);
        world.CollectAll(m_Shapes);
        world.CollectAll(m_Lines);
        CollectLayers();
        // Both lists are scanned once per layer, shapes first, so within one layer lines are
        // recorded after shapes. The cost grows with layers times visuals.
        for (var l = 0; l < m_Layers.Count; l++)
        {
            var layer = m_Layers[l];
            for (var i = 0; i < m_Shapes.Count; i++)
            {
                if (m_Shapes[i].Layer == layer)
                {
                    DrawShape(m_Shapes[i]);
                }
            }

            for (var i = 0; i < m_Lines.Count; i++)
            {
                if (m_Lines[i].Layer == layer)
                {
                    DrawLine(m_Lines[i]);
                }
            }
        }

        // No layer is consulted from here on: pictures, then texts, follow in the order they were
        // collected.
        world.CollectAll(m_Images);
        for (var i = 0; i < m_Images.Count; i++)
        {
            DrawImage(m_Images[i]);
        }

        world.CollectAll(m_Texts);
        for (var i = 0; i < m_Texts.Count; i++)
        {
            DrawText(m_Texts[i]);
        }
    }

    /// <summary>The layers in use, ascending, without duplicates (kept in a list that stops growing).</summary>
    private void CollectLayers()
    {
        m_Layers.Clear();
        for (var i = 0; i < m_Shapes.Count; i++)
        {
            AddLayer(m_Shapes[i].Layer);
        }

        for (var i = 0; i < m_Lines.Count; i++)
        {
            AddLayer(m_Lines[i].Layer);
        }
    }

    private void AddLayer(int layer)
    {
        // A missing value comes back as the complement of its insertion index: adding 3 to {0, 5}
        // gives ~1, so it goes in at 1 and the order holds.
        var at = m_Layers.BinarySearch(layer);
        if (at < 0)
        {
            m_Layers.Insert(~at, layer);
        }
    }

    private void DrawShape(Shape shape)
    {
        var owner = shape.Owner;
        if (CanvasElements.CanvasOf(owner) is not null)
        {
            return;
        }

        var (scale, alpha) = AnimationOf(owner);
        if (alpha <= 0f)
        {
            return;
        }

        // Backdrops and bands branch off before the projection, since neither is placed by its
        // projected centre; the animation's scale is not applied to them, only its alpha.
        if (shape.Kind == ShapeKind.Backdrop)
        {
            DrawBackdrop(shape, alpha);
            return;
        }

        if (shape.Kind == ShapeKind.Band)
        {
            if (shape.Target is { } target)
            {
                m_Draw.Band(owner.Placement.Position, target.Position, shape, alpha);
            }

            return;
        }

        var centre = owner.Placement.Position;
        if (!m_Draw.ToWindow(centre, out var at))
        {
            return;
        }

        // The animation's scale is folded in here, so size and edge grow together: 50 pixels per
        // unit at scale 1.2 makes a size of 2 into 120 pixels and an edge of 0.1 into 6.
        var ppu = m_Draw.PixelsPerUnit(centre) * scale;
        var size = shape.Size * ppu;
        if (m_Textures.TryGet(shape.Sprite, owner.World.Log, out var texture))
        {
            // The rectangle starts at the centre and half its size is passed as origin, so the
            // picture is centred there and turns about its middle.
            var rect = new Rectangle(at.X, at.Y, size.X, size.Y);
            m_List.Texture(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, size * 0.5f, -shape.Rotation, Palette.From(shape.Colour, alpha));
            return;
        }

        m_Draw.Outline(shape, at, size, shape.EdgeWidth * ppu, alpha);
    }

    /// <summary>The whole window: the picture's middle at the window's proportions, scaled to cover it; or the fill.</summary>
    private void DrawBackdrop(Shape shape, float alpha)
    {
        var colour = Palette.From(shape.Colour, alpha);
        var window = new Rectangle(0, 0, m_Window.X, m_Window.Y);
        if (!m_Textures.TryGet(shape.Sprite, shape.Owner.World.Log, out var texture))
        {
            m_List.Rect(window, colour);
            return;
        }

        var source = CoverSource(texture.Width, texture.Height, m_Window.X, m_Window.Y);
        m_List.Texture(texture, source, window, Vector2.Zero, 0f, colour);
    }

    /// <summary>The part of a picture that covers a window of the given size with its proportions kept: all of one side, the middle of the other.</summary>
    public static Rectangle CoverSource(float pictureWidth, float pictureHeight, float windowWidth, float windowHeight)
    {
        // Keeps the divisions below away from zero; the whole picture is returned, with negative
        // sides raised to 0.
        if (pictureWidth <= 0 || pictureHeight <= 0 || windowWidth <= 0 || windowHeight <= 0)
        {
            return new Rectangle(0, 0, MathF.Max(0, pictureWidth), MathF.Max(0, pictureHeight));
        }

        // The larger ratio covers both sides. A 1600x1200 picture in a 1280x720 window has ratios
        // 0.8 and 0.6, so 0.8 gives a 1600x900 source starting at y = 150.
        var scale = MathF.Max(windowWidth / pictureWidth, windowHeight / pictureHeight);
        var w = windowWidth / scale;
        var h = windowHeight / scale;
        return new Rectangle((pictureWidth - w) * 0.5f, (pictureHeight - h) * 0.5f, w, h);
    }

    private void DrawLine(LineStrip line)
    {
        if (line.PointCount < 2 || CanvasElements.CanvasOf(line.Owner) is not null)
        {
            return;
        }

        // Only the alpha is taken; an animation's scale leaves a line's width alone.
        var alpha = AnimationOf(line.Owner).Alpha;
        for (var i = 0; i + 1 < line.PointCount; i++)
        {
            var a = line.GetWorldPoint(i);
            var b = line.GetWorldPoint(i + 1);
            // Each segment has a single colour, taken at its first point: five points give t = 0,
            // 0.25, 0.5 and 0.75.
            var t = line.PointCount == 2 ? 0f : i / (float)(line.PointCount - 1);
            var colour = Palette.From(Colour.Lerp(line.StartColour, line.EndColour, t), alpha);
            // Width is measured at the segment's middle and held to at least 6 pixels: 0.05 units
            // at 40 pixels per unit would be 2, so 6 is used.
            var width = MathF.Max(6f, line.Width * m_Draw.PixelsPerUnit((a + b) * 0.5f));
            if (m_Textures.TryGet(line.Sprite, line.Owner.World.Log, out var texture))
            {
                m_Draw.Stretched(texture, a, b, width, colour);
            }
            else
            {
                m_Draw.Segment(a, b, width, colour);
            }
        }
    }

    private void DrawImage(Image image)
    {
        var owner = image.Owner;
        if (CanvasElements.CanvasOf(owner) is not null)
        {
            return;
        }

        var centre = owner.Placement.Position;
        if (!m_Draw.ToWindow(centre, out var at))
        {
            return;
        }

        var (scale, alpha) = AnimationOf(owner);
        var sprite = image.Sprite;
        // A sprite size of 256x128 spans 2.56x1.28 world units; a missing sprite, or one with an
        // empty side, takes one unit square.
        var units = sprite is not null && sprite.Size.X > 0 && sprite.Size.Y > 0 ? sprite.Size / 100f : Vector2.One;
        var size = units * m_Draw.PixelsPerUnit(centre) * scale;
        // Placed by its top-left corner with a zero origin, unlike DrawShape, as no rotation is
        // applied.
        var rect = new Rectangle(at.X - (size.X * 0.5f), at.Y - (size.Y * 0.5f), size.X, size.Y);
        var colour = Palette.From(image.Colour, alpha);
        if (m_Textures.TryGet(sprite, owner.World.Log, out var texture))
        {
            m_List.Texture(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, colour);
        }
        else
        {
            m_List.Rounded(rect, 0.4f, 8, colour);
        }
    }

    private void DrawText(TextLabel label)
    {
        var owner = label.Owner;
        if (CanvasElements.CanvasOf(owner) is not null)
        {
            return;
        }

        var centre = owner.Placement.Position;
        if (!m_Draw.ToWindow(centre, out var at))
        {
            return;
        }

        var (scale, alpha) = AnimationOf(owner);
        // PixelsPerUnit plays no part, so distance from the camera does not change the size: font
        // size 24 at text scale 1.5 and animation scale 1.2 gives 43.2.
        var size = label.FontSize * m_TextScale * scale;
        m_Fonts.For(label.Font, owner.World.Log).DrawCentred(m_List, label.Characters, at, size, Palette.From(label.Colour, alpha));
    }

    /// <summary>The scale and alpha of the nearest animation at or above <paramref name="obj"/>.</summary>
    private static (float Scale, float Alpha) AnimationOf(SceneObject obj)
    {
        // The object itself is tried first and the search stops at the first animation found, so
        // scales do not multiply: 0.5 under a parent's 2 stays 0.5.
        for (var p = obj.Placement; p is not null; p = p.Parent)
        {
            var animation = p.Owner.Get<AnimationTriggers>();
            if (animation is not null)
            {
                return (MathF.Max(0f, animation.Scale), Math.Clamp(animation.Alpha, 0f, 1f));
            }
        }

        return (1f, 1f);
    }
}
