using System.Numerics;
using Cadvane.Engine.Physics;
using Cadvane.Engine.Visuals;
using Raylib_cs;
using Camera = Cadvane.Engine.Physics.Camera;
using CameraProjection = Cadvane.Engine.Physics.CameraProjection;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// Drawing primitives through one camera: where a world point lands in the window, how many
/// window pixels a world unit spans there, and each shape outline, recorded into the frame's draw
/// list. Allocates nothing.
/// </summary>
internal sealed class ShapeDrawing
{
    private const int c_BandSegments = 10;
    private readonly Vector2[] m_Arrow = new Vector2[7];
    private readonly DrawList m_List;
    private Camera m_Camera = null!;
    private int m_Height;

    public ShapeDrawing(DrawList list)
    {
        m_List = list;
    }

    public void Begin(Camera camera, int height)
    {
        m_Camera = camera;
        m_Height = height;
    }

    /// <summary>Where a world point lands in the window (origin top-left), and whether it lies in front of the camera.</summary>
    public bool ToWindow(Vector3 world, out Vector2 window)
    {
        var s = m_Camera.ProjectToScreen(world);
        window = new Vector2(s.X, m_Height - s.Y);
        return m_Camera.Projection == CameraProjection.Orthographic ? s.Z >= -1e-3f : s.Z > 1e-3f;
    }

    /// <summary>Window pixels per world unit at <paramref name="world"/>, measured across the screen.</summary>
    public float PixelsPerUnit(Vector3 world)
    {
        ToWindow(world, out var a);
        ToWindow(world + m_Camera.Placement.Right, out var b);
        return Vector2.Distance(a, b);
    }

    /// <summary>A strip in the world from <paramref name="from"/> to <paramref name="to"/>, fading from the fill to the end colour, with its edges.</summary>
    public void Band(Vector3 from, Vector3 to, Shape shape, float alpha)
    {
        var along = to - from;
        if (along.LengthSquared() < 1e-8f)
        {
            return;
        }

        var dir = Vector3.Normalize(along);
        var side = Vector3.Cross(dir, m_Camera.Placement.Forward);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : m_Camera.Placement.Right;
        var half = side * (shape.Size.X * 0.5f);
        for (var s = 0; s < c_BandSegments; s++)
        {
            var a = Vector3.Lerp(from, to, s / (float)c_BandSegments);
            var b = Vector3.Lerp(from, to, (s + 1) / (float)c_BandSegments);
            var colour = Colour.Lerp(shape.Colour, shape.EndColour, (s + 1) / (float)c_BandSegments);
            Quad(a - half, a + half, b + half, b - half, Palette.From(colour, alpha));
        }

        if (shape.EdgeWidth > 0f)
        {
            var width = MathF.Max(1f, shape.EdgeWidth * PixelsPerUnit(to));
            var edge = Palette.From(shape.EdgeColour, alpha);
            Segment(from - half, to - half, width, edge);
            Segment(from + half, to + half, width, edge);
        }
    }

    /// <summary>A shape's outline centred at <paramref name="at"/>, <paramref name="size"/> window pixels, with an edge <paramref name="edge"/> pixels thick.</summary>
    public void Outline(Shape shape, Vector2 at, Vector2 size, float edge, float alpha)
    {
        var fill = Palette.From(shape.Colour, alpha);
        var rim = Palette.From(shape.EdgeColour, alpha);
        var rect = new Rectangle(at.X - (size.X * 0.5f), at.Y - (size.Y * 0.5f), size.X, size.Y);
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                m_List.RectTurned(new Rectangle(at.X, at.Y, size.X, size.Y), size * 0.5f, -shape.Rotation, fill);
                if (edge > 0f)
                {
                    m_List.RectLines(rect, edge, rim);
                }

                break;
            case ShapeKind.Ring:
                var outer = size.X * 0.5f;
                m_List.Ring(at, MathF.Max(0f, outer - MathF.Max(1f, edge)), outer, 36, fill);
                break;
            case ShapeKind.Disc:
                m_List.Circle(at, size.X * 0.5f, fill);
                if (edge > 0f)
                {
                    m_List.Ring(at, MathF.Max(0f, (size.X * 0.5f) - edge), size.X * 0.5f, 36, rim);
                }

                break;
            case ShapeKind.Arrow:
                Arrow(at, size, shape.Rotation, fill, rim, edge);
                break;
            default:
                m_List.Rounded(rect, 0.5f, 8, fill);
                if (edge > 0f)
                {
                    m_List.RoundedLines(rect, 0.5f, 8, edge, rim);
                }

                break;
        }
    }

    public void Segment(Vector3 a, Vector3 b, float thickness, Color colour)
    {
        if (ToWindow(a, out var wa) & ToWindow(b, out var wb))
        {
            m_List.Line(wa, wb, thickness, colour);
        }
    }

    /// <summary>A picture stretched from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> pixels across.</summary>
    public void Stretched(Texture2D texture, Vector3 a, Vector3 b, float width, Color tint)
    {
        if (!(ToWindow(a, out var wa) & ToWindow(b, out var wb)))
        {
            return;
        }

        var along = wb - wa;
        var length = along.Length();
        if (length < 1f)
        {
            return;
        }

        var mid = (wa + wb) * 0.5f;
        var degrees = (MathF.Atan2(along.Y, along.X) * 180f / MathF.PI) - 90f;
        var dest = new Rectangle(mid.X, mid.Y, width, length);
        m_List.Texture(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, new Vector2(width * 0.5f, length * 0.5f), degrees, tint);
    }

    /// <summary>An arrow pointing up before it is turned <paramref name="degrees"/> counter-clockwise: a head over a stem.</summary>
    private void Arrow(Vector2 at, Vector2 size, float degrees, Color fill, Color rim, float edge)
    {
        var w = size.X;
        var h = size.Y;
        Span<Vector2> local = stackalloc Vector2[7]
        {
            new(0, 0.5f * h), new(0.5f * w, 0.02f * h), new(0.2f * w, 0.02f * h), new(0.2f * w, -0.5f * h),
            new(-0.2f * w, -0.5f * h), new(-0.2f * w, 0.02f * h), new(-0.5f * w, 0.02f * h),
        };
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        for (var i = 0; i < local.Length; i++)
        {
            var p = local[i];
            var turned = new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
            m_Arrow[i] = at + new Vector2(turned.X, -turned.Y);
        }

        if (fill.A > 0)
        {
            Triangle(m_Arrow[0], m_Arrow[1], m_Arrow[6], fill);
            Triangle(m_Arrow[2], m_Arrow[3], m_Arrow[4], fill);
            Triangle(m_Arrow[2], m_Arrow[4], m_Arrow[5], fill);
        }

        if (edge > 0f && rim.A > 0)
        {
            for (var i = 0; i < m_Arrow.Length; i++)
            {
                m_List.Line(m_Arrow[i], m_Arrow[(i + 1) % m_Arrow.Length], edge, rim);
            }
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
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross < 0)
        {
            m_List.Triangle(a, b, c, colour);
        }
        else
        {
            m_List.Triangle(a, c, b, colour);
        }
    }
}
