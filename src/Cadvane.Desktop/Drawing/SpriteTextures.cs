using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;
using Raylib_cs;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// Textures for pictures, loaded on first use (the window must exist), and kept within a budget:
/// past <see cref="MaxTextures"/> textures or <see cref="MaxBytes"/> of them, the least recently
/// drawn is unloaded (a chooser browsing thousands of songs' backgrounds holds only the recent ones),
/// and loaded again if it is drawn again. A file is loaded once however many pictures name it (each
/// play's skin and each song's backdrop make pictures of their own). A picture without a file, or
/// whose file cannot be read, has no texture and is drawn as a plain shape; an unreadable file is
/// reported once.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    /// <summary>Textures held at most.</summary>
    public const int MaxTextures = 64;

    /// <summary>Bytes of textures held at most (as uploaded: four bytes a pixel).</summary>
    public const long MaxBytes = 256L << 20;

    private readonly TextureBudget<string, Texture2D> m_Textures;
    private readonly HashSet<string> m_Failed = new(StringComparer.Ordinal);
    private readonly string m_ContentRoot;

    public SpriteTextures(string? contentRoot = null, int maxTextures = MaxTextures, long maxBytes = MaxBytes)
    {
        m_ContentRoot = contentRoot ?? AppContext.BaseDirectory;
        m_Textures = new TextureBudget<string, Texture2D>(maxTextures, maxBytes, Raylib.UnloadTexture, StringComparer.Ordinal);
    }

    /// <summary>Textures held now.</summary>
    public int Count => m_Textures.Count;

    /// <summary>Bytes of the textures held now.</summary>
    public long Bytes => m_Textures.Bytes;

    /// <summary>Textures unloaded to keep within the budget so far.</summary>
    public int Unloaded => m_Textures.Unloaded;

    /// <summary>Call once a frame before drawing: what the last frame drew may be unloaded from now on.</summary>
    public void NextFrame() => m_Textures.NextFrame();

    public bool TryGet(Sprite? sprite, GameLog? log, out Texture2D texture)
    {
        texture = default;
        if (sprite is null || string.IsNullOrEmpty(sprite.Path))
        {
            return false;
        }

        // Kept by the name the picture gives; the full path is made only to load it.
        if (m_Textures.TryGet(sprite.Path, out texture))
        {
            return true;
        }

        if (m_Failed.Contains(sprite.Path))
        {
            return false;
        }

        var full = Path.IsPathRooted(sprite.Path) ? sprite.Path : Path.Combine(m_ContentRoot, sprite.Path);
        if (Load(full, log) is not { } loaded)
        {
            m_Failed.Add(sprite.Path);
            return false;
        }

        m_Textures.Add(sprite.Path, loaded, (long)loaded.Width * loaded.Height * 4);
        texture = loaded;
        return true;
    }

    public void Dispose() => m_Textures.Dispose();

    private static Texture2D? Load(string full, GameLog? log)
    {
        if (!File.Exists(full))
        {
            log?.Warning($"The picture '{full}' does not exist; it is drawn as a plain shape.");
            return null;
        }

        var texture = Raylib.LoadTexture(full);
        if (texture.Id == 0)
        {
            log?.Warning($"The picture '{full}' could not be read; it is drawn as a plain shape.");
            return null;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
