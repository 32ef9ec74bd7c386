using System.Numerics;
using Raylib_cs;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// One frame's drawing as a list of primitives in order, built by the passes from the world's
/// visuals and then handed to the window library in one go. Building it is the managed work of a
/// frame; submitting it is the library's. Commands and text bytes live in arrays that grow to the
/// busiest frame and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private Command[] m_Commands = new Command[1024];
    private byte[] m_Text = new byte[8192];
    private int m_TextLength;

    private enum Op : byte
    {
        Rect,
        RectTurned,
        RectLines,
        Rounded,
        RoundedLines,
        Ring,
        Circle,
        Line,
        Triangle,
        Texture,
        Text,
        Clip,
        EndClip,
    }

    /// <summary>The commands recorded since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        m_TextLength = 0;
    }

    public void Rect(Rectangle rect, Color colour) => Add(Op.Rect, colour).Rect = rect;

    /// <summary>A rectangle turned <paramref name="degrees"/> about <paramref name="origin"/> (from its corner at the rectangle's place).</summary>
    public void RectTurned(Rectangle rect, Vector2 origin, float degrees, Color colour)
    {
        ref var c = ref Add(Op.RectTurned, colour);
        (c.Rect, c.A, c.F0) = (rect, origin, degrees);
    }

    public void RectLines(Rectangle rect, float thickness, Color colour)
    {
        ref var c = ref Add(Op.RectLines, colour);
        (c.Rect, c.F0) = (rect, thickness);
    }

    public void Rounded(Rectangle rect, float roundness, int segments, Color colour)
    {
        ref var c = ref Add(Op.Rounded, colour);
        (c.Rect, c.F0, c.Segments) = (rect, roundness, segments);
    }

    public void RoundedLines(Rectangle rect, float roundness, int segments, float thickness, Color colour)
    {
        ref var c = ref Add(Op.RoundedLines, colour);
        (c.Rect, c.F0, c.Segments, c.F1) = (rect, roundness, segments, thickness);
    }

    public void Ring(Vector2 centre, float inner, float outer, int segments, Color colour)
    {
        ref var c = ref Add(Op.Ring, colour);
        (c.A, c.F0, c.F1, c.Segments) = (centre, inner, outer, segments);
    }

    public void Circle(Vector2 centre, float radius, Color colour)
    {
        ref var c = ref Add(Op.Circle, colour);
        (c.A, c.F0) = (centre, radius);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color colour)
    {
        ref var c = ref Add(Op.Line, colour);
        (c.A, c.B, c.F0) = (a, b, thickness);
    }

    /// <summary>A filled triangle, its corners in the order the library fills.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 v, Color colour)
    {
        ref var c = ref Add(Op.Triangle, colour);
        (c.A, c.B, c.C) = (a, b, v);
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float degrees, Color tint)
    {
        ref var c = ref Add(Op.Texture, tint);
        (c.Texture, c.Source, c.Rect, c.A, c.F0) = (texture, source, dest, origin, degrees);
    }

    /// <summary>Text in <paramref name="font"/> from its UTF-8 bytes (copied, with the closing zero the library reads up to).</summary>
    public void Text(Font font, ReadOnlySpan<byte> utf8, Vector2 position, float size, float spacing, Color colour)
    {
        if (m_Text.Length < m_TextLength + utf8.Length + 1)
        {
            Array.Resize(ref m_Text, Math.Max(m_Text.Length * 2, m_TextLength + utf8.Length + 1));
        }

        ref var c = ref Add(Op.Text, colour);
        (c.Font, c.A, c.F0, c.F1, c.Segments) = (font, position, size, spacing, m_TextLength);
        utf8.CopyTo(m_Text.AsSpan(m_TextLength));
        m_TextLength += utf8.Length;
        m_Text[m_TextLength++] = 0;
    }

    /// <summary>Only the window pixels inside the rectangle are drawn by what follows, until <see cref="EndClip"/>.</summary>
    public void Clip(int x, int y, int width, int height) => Add(Op.Clip, default).Rect = new Rectangle(x, y, width, height);

    public void EndClip() => Add(Op.EndClip, default);

    /// <summary>Hands every command to the window library, in order.</summary>
    public unsafe void Submit()
    {
        for (var i = 0; i < Count; i++)
        {
            ref var c = ref m_Commands[i];
            switch (c.Op)
            {
                case Op.Rect:
                    Raylib.DrawRectangleRec(c.Rect, c.Colour);
                    break;
                case Op.RectTurned:
                    Raylib.DrawRectanglePro(c.Rect, c.A, c.F0, c.Colour);
                    break;
                case Op.RectLines:
                    Raylib.DrawRectangleLinesEx(c.Rect, c.F0, c.Colour);
                    break;
                case Op.Rounded:
                    Raylib.DrawRectangleRounded(c.Rect, c.F0, c.Segments, c.Colour);
                    break;
                case Op.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.F0, c.Segments, c.F1, c.Colour);
                    break;
                case Op.Ring:
                    Raylib.DrawRing(c.A, c.F0, c.F1, 0f, 360f, c.Segments, c.Colour);
                    break;
                case Op.Circle:
                    Raylib.DrawCircleV(c.A, c.F0, c.Colour);
                    break;
                case Op.Line:
                    Raylib.DrawLineEx(c.A, c.B, c.F0, c.Colour);
                    break;
                case Op.Triangle:
                    Raylib.DrawTriangle(c.A, c.B, c.C, c.Colour);
                    break;
                case Op.Texture:
                    Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, c.A, c.F0, c.Colour);
                    break;
                case Op.Text:
                    fixed (byte* p = &m_Text[c.Segments])
                    {
                        Raylib.DrawTextEx(c.Font, (sbyte*)p, c.A, c.F0, c.F1, c.Colour);
                    }

                    break;
                case Op.Clip:
                    Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                    break;
                case Op.EndClip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    private ref Command Add(Op op, Color colour)
    {
        if (Count == m_Commands.Length)
        {
            Array.Resize(ref m_Commands, m_Commands.Length * 2);
        }

        ref var c = ref m_Commands[Count++];
        c = default;
        c.Op = op;
        c.Colour = colour;
        return ref c;
    }

    /// <summary>One primitive: which fields it reads depends on its kind.</summary>
    private struct Command
    {
        public Op Op;
        public Color Colour;
        public Rectangle Rect;
        public Rectangle Source;
        public Vector2 A;
        public Vector2 B;
        public Vector2 C;
        public float F0;
        public float F1;

        /// <summary>Segments of a curve, or where a text's bytes start.</summary>
        public int Segments;
        public Texture2D Texture;
        public Font Font;
    }
}
