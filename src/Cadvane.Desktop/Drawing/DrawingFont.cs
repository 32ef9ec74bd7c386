using System.Numerics;
using System.Text;
using Cadvane.Engine.Logging;
using Raylib_cs;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// A TrueType or OpenType font (the shipped one unless another file is given), loaded once the
/// window exists, and text drawing from characters without making strings: each text is encoded
/// to UTF-8 into one reused buffer. Characters outside the set the font is loaded with (a title in
/// kana or CJK) are drawn in a system font holding them (<see cref="WideGlyphs"/>), in runs beside
/// this font's.
/// </summary>
public sealed unsafe class DrawingFont : IDisposable
{
    public const string FileName = "LiberationSans-Bold.ttf";
    private const int c_BaseSize = 64;
    private const float c_Spacing = 0.02f;

    private readonly string? m_File;
    private readonly WideGlyphs m_Wide;
    private byte[] m_Utf8 = new byte[256];
    private Font m_Font;
    private bool m_Loaded;
    private bool m_Tried;

    /// <param name="file">The font file; none for the shipped one.</param>
    /// <param name="findWide">Where the system font for other scripts is; by default <see cref="WideGlyphs.FindSystemFont"/>.</param>
    public DrawingFont(string? file = null, Func<string?>? findWide = null)
    {
        m_File = file;
        m_Wide = new WideGlyphs(findWide);
    }

    /// <summary>The font for characters this one lacks.</summary>
    public WideGlyphs Wide => m_Wide;

    /// <summary>Whether the font's own file was loaded (false before the first load and when it failed).</summary>
    public bool IsLoaded => m_Loaded;

    /// <summary>Where the font file is looked for: beside the program, then up the folders to the repository.</summary>
    public static string? FindFontFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", FileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Loads the font (after the window opened). The shipped one, missing or broken, falls back to
    /// the window library's own with one warning; another file that fails is left to the caller
    /// (see <see cref="IsLoaded"/>).
    /// </summary>
    public void EnsureLoaded(GameLog? log)
    {
        m_Wide.Update(log);
        if (m_Tried)
        {
            return;
        }

        m_Tried = true;
        var path = m_File ?? FindFontFile();
        if (path is not null && File.Exists(path))
        {
            // Printable ASCII and Latin-1, plus the ellipsis, bullet and dash used in labels.
            var codepoints = new int[(0x7E - 0x20 + 1) + (0xFF - 0xA0 + 1) + 3];
            var n = 0;
            for (var c = 0x20; c <= 0x7E; c++)
            {
                codepoints[n++] = c;
            }

            for (var c = 0xA0; c <= 0xFF; c++)
            {
                codepoints[n++] = c;
            }

            codepoints[n++] = 0x2026;
            codepoints[n++] = 0x2022;
            codepoints[n++] = 0x2014;
            m_Font = Raylib.LoadFontEx(path, c_BaseSize, codepoints, codepoints.Length);
            m_Loaded = m_Font.Texture.Id != 0 && m_Font.GlyphCount > 0 && !IsFallback(m_Font);
            if (m_Loaded)
            {
                Raylib.SetTextureFilter(m_Font.Texture, TextureFilter.Bilinear);
                return;
            }
        }

        m_Font = Raylib.GetFontDefault();
        if (m_File is null)
        {
            log?.Warning($"The font '{path ?? Path.Combine("assets", "fonts", FileName)}' could not be loaded; text is drawn in the built-in font.");
        }
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0)
        {
            return Vector2.Zero;
        }

        if (Shipped(text))
        {
            return MeasureRun(m_Font, text, size);
        }

        var extent = Vector2.Zero;
        for (var at = 0; at < text.Length;)
        {
            var (length, wide) = Run(text, at);
            var run = MeasureRun(wide ? m_Wide.Font : m_Font, text.Slice(at, length), size);
            extent = new Vector2(extent.X + run.X + (at > 0 ? size * c_Spacing : 0), MathF.Max(extent.Y, run.Y));
            at += length;
        }

        return extent;
    }

    /// <summary>Records <paramref name="text"/> with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(DrawList list, ReadOnlySpan<char> text, Vector2 position, float size, Color colour)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (text.IsEmpty || size <= 0)
        {
            return;
        }

        if (Shipped(text))
        {
            var written = Encode(text);
            list.Text(m_Font, m_Utf8.AsSpan(0, written), position, size, size * c_Spacing, colour);
            return;
        }

        for (var at = 0; at < text.Length;)
        {
            var (length, wide) = Run(text, at);
            var run = text.Slice(at, length);
            var font = wide ? m_Wide.Font : m_Font;
            var written = Encode(run);
            list.Text(font, m_Utf8.AsSpan(0, written), position, size, size * c_Spacing, colour);
            position.X += MeasureRun(font, run, size).X + (size * c_Spacing);
            at += length;
        }
    }

    /// <summary>Records text centred on <paramref name="centre"/>, under a soft shadow so it reads on any background.</summary>
    public void DrawCentred(DrawList list, ReadOnlySpan<char> text, Vector2 centre, float size, Color colour)
    {
        var extent = Measure(text, size);
        var corner = centre - (extent * 0.5f);
        var offset = MathF.Max(1f, size * 0.06f);
        Draw(list, text, corner + new Vector2(offset, offset), size, new Color(Palette.Shadow.R, Palette.Shadow.G, Palette.Shadow.B, (byte)(Palette.Shadow.A * (colour.A / 255f))));
        Draw(list, text, corner, size, colour);
    }

    public void Dispose()
    {
        m_Wide.Dispose();
        if (m_Loaded)
        {
            Raylib.UnloadFont(m_Font);
            m_Loaded = false;
        }
    }

    // True when the font has every character (the glyphs it was loaded with).
    private static bool Shipped(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!InShipped(c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InShipped(int c) => c is (>= 0x20 and <= 0x7E) or (>= 0xA0 and <= 0xFF) or 0x2026 or 0x2022 or 0x2014 or '\n';

    // The run of characters from at that one font draws: its length, and whether it is the wide font's.
    private (int Length, bool Wide) Run(ReadOnlySpan<char> text, int at)
    {
        var wide = false;
        var i = at;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            var mine = !InShipped(rune.Value) && Wants(rune.Value);
            if (i == at)
            {
                wide = mine;
            }
            else if (mine != wide)
            {
                break;
            }

            i += Math.Max(1, used);
        }

        return (i - at, wide);
    }

    // A character this font lacks: the wide font's when it has it; noted for it otherwise.
    private bool Wants(int codepoint)
    {
        if (m_Wide.Draws(codepoint))
        {
            return true;
        }

        m_Wide.Want(codepoint);
        return false;
    }

    private Vector2 MeasureRun(Font font, ReadOnlySpan<char> text, float size)
    {
        Encode(text);
        fixed (byte* p = m_Utf8)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, size * c_Spacing);
        }
    }

    // The window library hands back its own font when a file does not load.
    private static bool IsFallback(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    /// <summary>Writes <paramref name="text"/> as UTF-8 into the reused buffer, closed by a zero; the bytes written before it.</summary>
    private int Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (m_Utf8.Length < needed)
        {
            m_Utf8 = new byte[Math.Max(needed, m_Utf8.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, m_Utf8);
        m_Utf8[written] = 0;
        return written;
    }
}
