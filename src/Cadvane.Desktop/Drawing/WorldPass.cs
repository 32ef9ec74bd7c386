using System.Globalization;
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Physics;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;
using Raylib_cs;
using Image = Cadvane.Engine.Visuals.Image;
using CameraProjection = Cadvane.Engine.Physics.CameraProjection;
using Camera = Cadvane.Engine.Physics.Camera;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// The world through the main camera: lanes with their hit line, notes by kind (shapes in the
/// note's colours unless the note carries its own pictures), lines, world pictures and texts
/// with their animation's scale and alpha, and animated objects without a picture as rings.
/// </summary>
public sealed class WorldPass
{
    private const int c_LaneSegments = 10;
    private readonly List<TrackObject> m_Lanes = new();
    private readonly List<Note> m_Notes = new();
    private readonly List<LineStrip> m_Lines = new();
    private readonly List<Image> m_Images = new();
    private readonly List<TextLabel> m_Texts = new();
    private readonly List<AnimationTriggers> m_Animated = new();
    private readonly char[] m_Number = new char[12];
    private readonly DrawingFont m_Font;
    private readonly SpriteTextures m_Textures;
    private Camera m_Camera = null!;
    private int m_Height;
    private float m_TextScale = 1f;
    private float m_LaneWidth = 1f;

    public WorldPass(DrawingFont font, SpriteTextures textures)
    {
        m_Font = font;
        m_Textures = textures;
    }

    public void Draw(World world, int width, int height)
    {
        var camera = Camera.FindMain(world);
        if (camera is null)
        {
            return;
        }

        m_Camera = camera;
        m_Height = height;

        // World texts are sized like the canvas's, from the reference height at the canvas's fit.
        m_TextScale = MathF.Min(width / 1280f, height / 720f);
        camera.ViewportSize = new Vector2(width, height);
        world.CollectAll(m_Lanes);
        m_LaneWidth = LaneWidth();
        for (var i = 0; i < m_Lanes.Count; i++)
        {
            DrawLane(m_Lanes[i]);
        }

        world.CollectAll(m_Lines);
        for (var i = 0; i < m_Lines.Count; i++)
        {
            DrawLine(m_Lines[i]);
        }

        world.CollectAll(m_Notes);
        for (var i = 0; i < m_Notes.Count; i++)
        {
            DrawNote(m_Notes[i]);
        }

        world.CollectAll(m_Images);
        for (var i = 0; i < m_Images.Count; i++)
        {
            DrawImage(m_Images[i]);
        }

        world.CollectAll(m_Animated);
        for (var i = 0; i < m_Animated.Count; i++)
        {
            DrawEffect(m_Animated[i]);
        }

        world.CollectAll(m_Texts);
        for (var i = 0; i < m_Texts.Count; i++)
        {
            DrawText(m_Texts[i]);
        }
    }

    /// <summary>Where a world point lands in the window (origin top-left), and whether it lies in front of the camera.</summary>
    private bool ToWindow(Vector3 world, out Vector2 window)
    {
        var s = m_Camera.ProjectToScreen(world);
        window = new Vector2(s.X, m_Height - s.Y);
        return m_Camera.Projection == CameraProjection.Orthographic ? s.Z >= -1e-3f : s.Z > 1e-3f;
    }

    /// <summary>Window pixels per world unit at <paramref name="world"/>, measured across the screen.</summary>
    private float PixelsPerUnit(Vector3 world)
    {
        ToWindow(world, out var a);
        ToWindow(world + m_Camera.Placement.Right, out var b);
        return Vector2.Distance(a, b);
    }

    /// <summary>
    /// The narrowest gap between neighbouring lanes' end points; a single lane is as wide as its
    /// touch area across the screen (else one unit).
    /// </summary>
    private float LaneWidth()
    {
        if (m_Lanes.Count == 1)
        {
            var lane = m_Lanes[0];
            var across = lane.TouchCollider3D?.Size.X ?? lane.TouchCollider2D?.Size.X ?? 0f;
            return across > 1e-4f ? across : 1f;
        }

        var best = float.MaxValue;
        for (var i = 0; i < m_Lanes.Count; i++)
        {
            for (var j = i + 1; j < m_Lanes.Count; j++)
            {
                var a = m_Lanes[i].EndPoint;
                var b = m_Lanes[j].EndPoint;
                if (a is null || b is null)
                {
                    continue;
                }

                var d = Vector3.Distance(a.Position, b.Position);
                if (d > 1e-4f && d < best)
                {
                    best = d;
                }
            }
        }

        return best == float.MaxValue ? 1f : best;
    }

    private void DrawLane(TrackObject lane)
    {
        if (lane.StartPoint is null || lane.EndPoint is null)
        {
            return;
        }

        var start = lane.StartPoint.Position;
        var end = lane.EndPoint.Position;
        var along = end - start;
        if (along.LengthSquared() < 1e-8f)
        {
            return;
        }

        var dir = Vector3.Normalize(along);
        var side = Vector3.Cross(dir, m_Camera.Placement.Forward);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : m_Camera.Placement.Right;
        var half = side * (m_LaneWidth * 0.46f);
        var tail = end + (dir * (m_LaneWidth * 0.5f));

        // The strip fades in from the start point, so notes seem to come out of the distance.
        for (var s = 0; s < c_LaneSegments; s++)
        {
            var a = Vector3.Lerp(start, tail, s / (float)c_LaneSegments);
            var b = Vector3.Lerp(start, tail, (s + 1) / (float)c_LaneSegments);
            var alpha = 0.15f + (0.85f * (s + 1) / c_LaneSegments);
            Quad(a - half, a + half, b + half, b - half, Palette.WithAlpha(Palette.LaneFill, alpha));
        }

        Segment(start - half, tail - half, 2f, Palette.WithAlpha(Palette.LaneEdge, 0.8f));
        Segment(start + half, tail + half, 2f, Palette.WithAlpha(Palette.LaneEdge, 0.8f));

        // The hit line where notes sit at their moment.
        var ppu = PixelsPerUnit(end);
        Segment(end - (half * 1.04f), end + (half * 1.04f), MathF.Max(8f, ppu * 0.16f), Palette.HitGlow);
        Segment(end - (half * 1.04f), end + (half * 1.04f), MathF.Max(3f, ppu * 0.05f), Palette.HitLine);
    }

    private void DrawLine(LineStrip line)
    {
        if (line.PointCount < 2 || CanvasElements.CanvasOf(line.Owner) is not null)
        {
            return;
        }

        var alpha = AlphaOf(line.Owner);
        for (var i = 0; i + 1 < line.PointCount; i++)
        {
            var a = line.GetWorldPoint(i);
            var b = line.GetWorldPoint(i + 1);
            var t = line.PointCount == 2 ? 0f : i / (float)(line.PointCount - 1);
            var colour = Palette.From(Colour.Lerp(line.StartColour, line.EndColour, t), alpha);
            var width = MathF.Max(6f, line.Width * PixelsPerUnit((a + b) * 0.5f));
            Segment(a, b, width, colour);
        }
    }

    private void DrawNote(Note note)
    {
        var owner = note.Owner;
        if (owner.GetInChildren<Image>() is not null)
        {
            // The note brings its own pictures; the picture pass draws them where they are.
            return;
        }

        var size = m_LaneWidth * 0.8f;
        switch (note)
        {
            case HoldNote:
                var line = owner.GetInChildren<LineStrip>();
                if (line is not null && line.PointCount >= 2)
                {
                    NoteBox(line.GetWorldPoint(0), size, Palette.Hold);
                    NoteBox(line.GetWorldPoint(1), size, Palette.Hold);
                }
                else
                {
                    NoteBox(owner.Placement.Position, size, Palette.Hold);
                }

                break;
            case SwipeNote swipe:
                NoteBox(owner.Placement.Position, size, Palette.Swipe);
                Arrow(owner.Placement.Position, swipe.SwipeDirection, size);
                break;
            case CounterNote counter:
                var position = owner.Placement.Position;
                NoteBox(position, size * 0.9f, Palette.Counter, 0.6f);
                if (owner.GetInChildren<TextLabel>() is null && ToWindow(position, out var at))
                {
                    // No label of its own: show the count.
                    counter.Counter.TryFormat(m_Number, out var written, default, CultureInfo.InvariantCulture);
                    m_Font.DrawCentred(m_Number.AsSpan(0, written), at, MathF.Max(14f, size * PixelsPerUnit(position) * 0.5f), Palette.HitLine);
                }

                break;
            default:
                NoteBox(owner.Placement.Position, size, Palette.Tap);
                break;
        }
    }

    /// <summary>A note head: a bright rounded bar across the lane with a white rim.</summary>
    private void NoteBox(Vector3 centre, float size, Color colour, float heightShare = 0.38f)
    {
        if (!ToWindow(centre, out var at))
        {
            return;
        }

        var w = size * PixelsPerUnit(centre);
        var h = MathF.Max(8f, w * heightShare);
        var rect = new Rectangle(at.X - (w * 0.5f), at.Y - (h * 0.5f), w, h);
        Raylib.DrawRectangleRounded(rect, 0.5f, 8, colour);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 8, MathF.Max(1.5f, h * 0.1f), Palette.NoteEdge);
    }

    /// <summary>The swipe's direction (screen coordinates, y up) as a white arrow; no direction shows a four-way mark.</summary>
    private void Arrow(Vector3 centre, Vector2 direction, float size)
    {
        if (!ToWindow(centre, out var at))
        {
            return;
        }

        var len = size * PixelsPerUnit(centre) * 0.3f;
        if (direction.LengthSquared() < 1e-8f)
        {
            Raylib.DrawCircleV(at, len * 0.35f, Palette.HitLine);
            return;
        }

        var d = Vector2.Normalize(new Vector2(direction.X, -direction.Y));
        var n = new Vector2(-d.Y, d.X);
        var tip = at + (d * len);
        var back = at - (d * len * 0.6f);
        var thickness = MathF.Max(2f, len * 0.28f);
        Raylib.DrawLineEx(back, at + (d * len * 0.3f), thickness, Palette.HitLine);
        Triangle(tip, at + (n * len * 0.6f), at - (n * len * 0.6f), Palette.HitLine);
    }

    private void DrawImage(Image image)
    {
        var owner = image.Owner;
        if (CanvasElements.CanvasOf(owner) is not null)
        {
            return;
        }

        var centre = owner.Placement.Position;
        if (!ToWindow(centre, out var at))
        {
            return;
        }

        var (scale, alpha) = AnimationOf(owner);
        var sprite = image.Sprite;
        var units = sprite is not null && sprite.Size.X > 0 && sprite.Size.Y > 0 ? sprite.Size / 100f : new Vector2(m_LaneWidth * 0.8f);
        var size = units * PixelsPerUnit(centre) * scale;
        var rect = new Rectangle(at.X - (size.X * 0.5f), at.Y - (size.Y * 0.5f), size.X, size.Y);
        var colour = Palette.From(image.Colour, alpha);
        if (m_Textures.TryGet(sprite, owner.World.Log, out var texture))
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, colour);
        }
        else
        {
            Raylib.DrawRectangleRounded(rect, 0.4f, 8, colour);
        }
    }

    /// <summary>An animated world object with no picture or text of its own (an effect, a bare pop-up) shows as a ring.</summary>
    private void DrawEffect(AnimationTriggers animation)
    {
        var owner = animation.Owner;
        if (CanvasElements.CanvasOf(owner) is not null || owner.GetInChildren<Image>() is not null
            || owner.GetInChildren<TextLabel>() is not null || owner.Get<Note>() is not null)
        {
            return;
        }

        var centre = owner.Placement.Position;
        if (!ToWindow(centre, out var at))
        {
            return;
        }

        var radius = m_LaneWidth * 0.45f * PixelsPerUnit(centre) * animation.Scale;
        Raylib.DrawRing(at, radius * 0.8f, radius, 0f, 360f, 36, Palette.WithAlpha(Palette.Effect, Math.Clamp(animation.Alpha, 0f, 1f)));
    }

    private void DrawText(TextLabel label)
    {
        var owner = label.Owner;
        if (CanvasElements.CanvasOf(owner) is not null)
        {
            return;
        }

        var centre = owner.Placement.Position;
        if (!ToWindow(centre, out var at))
        {
            return;
        }

        var (scale, alpha) = AnimationOf(owner);
        var size = label.FontSize * m_TextScale * scale;
        m_Font.DrawCentred(label.Characters, at, size, Palette.From(label.Colour, alpha));
    }

    /// <summary>The scale and alpha of the nearest animation at or above <paramref name="obj"/>.</summary>
    private static (float Scale, float Alpha) AnimationOf(SceneObject obj)
    {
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

    private static float AlphaOf(SceneObject obj) => AnimationOf(obj).Alpha;

    private void Segment(Vector3 a, Vector3 b, float thickness, Color colour)
    {
        if (ToWindow(a, out var wa) & ToWindow(b, out var wb))
        {
            Raylib.DrawLineEx(wa, wb, thickness, colour);
        }
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        var front = ToWindow(a, out var wa) & ToWindow(b, out var wb) & ToWindow(c, out var wc) & ToWindow(d, out var wd);
        if (!front)
        {
            return;
        }

        Triangle(wa, wb, wc, colour);
        Triangle(wa, wc, wd, colour);
    }

    /// <summary>A filled triangle whatever its winding (the library draws only one winding).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross < 0)
        {
            Raylib.DrawTriangle(a, b, c, colour);
        }
        else
        {
            Raylib.DrawTriangle(a, c, b, colour);
        }
    }
}
