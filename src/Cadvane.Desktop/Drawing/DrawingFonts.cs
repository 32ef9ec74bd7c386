using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// The fonts texts are drawn in: the default one, and each font a text names (a skin's), loaded
/// on first use once the window exists and kept for the run. A named font that cannot be loaded is
/// one message to the player, and its texts are drawn in the default font.
/// </summary>
public sealed class DrawingFonts : IDisposable
{
    private readonly Dictionary<TextFont, DrawingFont> m_Named = new();
    private readonly Dictionary<string, DrawingFont?> m_ByFile = new(StringComparer.Ordinal);

    public DrawingFont Default { get; } = new();

    /// <summary>Loads the default font (after the window opened).</summary>
    public void EnsureLoaded(GameLog? log) => Default.EnsureLoaded(log);

    /// <summary>The font to draw <paramref name="font"/>'s texts in: its own once loaded, else the default.</summary>
    public DrawingFont For(TextFont? font, GameLog? log)
    {
        if (font is null)
        {
            return Default;
        }

        if (m_Named.TryGetValue(font, out var known))
        {
            return known;
        }

        // Fonts are loaded once per file, however many assets name it (each play's skin makes its own).
        if (!m_ByFile.TryGetValue(font.Path, out var loaded))
        {
            loaded = new DrawingFont(font.Path);
            loaded.EnsureLoaded(log);
            if (!loaded.IsLoaded)
            {
                loaded.Dispose();
                loaded = null;
                log?.PlayerWarning($"The font '{font.Path}' could not be loaded; its texts are drawn in the default font.");
            }

            m_ByFile[font.Path] = loaded;
        }

        var chosen = loaded ?? Default;
        m_Named[font] = chosen;
        return chosen;
    }

    public void Dispose()
    {
        foreach (var font in m_ByFile.Values)
        {
            font?.Dispose();
        }

        m_ByFile.Clear();
        m_Named.Clear();
        Default.Dispose();
    }
}
