using System.Diagnostics;
using Cadvane.Engine.Logging;
using Raylib_cs;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// A second font, from the system, for the characters the shipped font lacks (kana, CJK, Hangul
/// and the like): only the characters met in text drawn so far are rasterised, so its texture holds
/// the titles' characters and no more. Characters met for the first time are added at the next
/// <see cref="Update"/> (at most every so many frames, since each adding rasterises them all again);
/// until then they draw in the shipped font. Without such a font on the
/// system they stay as the shipped font draws them, with one log line saying so.
/// </summary>
public sealed class WideGlyphs : IDisposable
{
    private const int c_BaseSize = 64;

    // Frames between two rasterisings at most: a list scrolled through new titles is taken in batches.
    private const int c_FramesBetweenLoads = 30;

    /// <summary>Known TrueType files with kana and CJK glyphs (outlines the rasteriser reads), most wanted first.</summary>
    private static readonly string[] s_Known =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/truetype/takao-gothic/TakaoPGothic.ttf",
    };

    private readonly HashSet<int> m_Loaded = new();
    private readonly HashSet<int> m_Wanted = new();
    private readonly Func<string?> m_Find;
    private Font m_Font;
    private bool m_HasFont;
    private bool m_Looked;
    private string? m_Path;
    private int m_SinceLoad = int.MaxValue;

    /// <param name="find">Where the font file is; by default a known path, then what the system's font matcher names for Japanese.</param>
    public WideGlyphs(Func<string?>? find = null)
    {
        m_Find = find ?? FindSystemFont;
    }

    /// <summary>The font file used; null before one was needed, or when none was found.</summary>
    public string? FontFile => m_Path;

    /// <summary>Characters rasterised so far.</summary>
    public int GlyphCount => m_Loaded.Count;

    /// <summary>True when <paramref name="codepoint"/> is drawn by this font now.</summary>
    public bool Draws(int codepoint) => m_HasFont && m_Loaded.Contains(codepoint);

    public Font Font => m_Font;

    /// <summary>Notes a character the shipped font lacks; it is rasterised at the next <see cref="Update"/>.</summary>
    public void Want(int codepoint)
    {
        if (!m_Loaded.Contains(codepoint))
        {
            m_Wanted.Add(codepoint);
        }
    }

    /// <summary>Once a frame, before drawing: rasterises the characters met since, if there is a font for them.</summary>
    public void Update(GameLog? log)
    {
        if (m_SinceLoad < int.MaxValue)
        {
            m_SinceLoad++;
        }

        if (m_Wanted.Count == 0 || (m_HasFont && m_SinceLoad < c_FramesBetweenLoads))
        {
            return;
        }

        if (!m_Looked)
        {
            m_Looked = true;
            m_Path = m_Find();
            if (m_Path is null)
            {
                log?.Warning("No system font with kana and CJK glyphs was found (such as the fonts-droid-fallback package); titles in those scripts are drawn in the shipped font.");
            }
            else
            {
                log?.Info($"Titles in scripts the shipped font lacks are drawn in '{m_Path}'.");
            }
        }

        if (m_Path is null)
        {
            m_Wanted.Clear();
            return;
        }

        m_Loaded.UnionWith(m_Wanted);
        m_Wanted.Clear();
        // Printable ASCII beside them: the atlas is sized from the glyphs' area, and a few large
        // glyphs alone can leave the last without room.
        var codepoints = m_Loaded.Concat(Enumerable.Range(0x21, 0x7E - 0x21 + 1).Where(c => !m_Loaded.Contains(c))).ToArray();
        var font = Raylib.LoadFontEx(m_Path, c_BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            log?.Warning($"The font '{m_Path}' could not be loaded; titles in scripts the shipped font lacks are drawn in the shipped font.");
            m_Path = null;
            m_Loaded.Clear();
            return;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Dispose();
        m_Font = font;
        m_HasFont = true;
        m_SinceLoad = 0;
    }

    public void Dispose()
    {
        if (m_HasFont)
        {
            Raylib.UnloadFont(m_Font);
            m_HasFont = false;
        }
    }

    /// <summary>A known font file present on this system, or the file the font matcher names for Japanese when it is TrueType.</summary>
    public static string? FindSystemFont()
    {
        foreach (var path in s_Known)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        try
        {
            using var match = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", ":lang=ja"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (match is null)
            {
                return null;
            }

            var file = match.StandardOutput.ReadToEnd().Trim();
            match.WaitForExit(5000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
