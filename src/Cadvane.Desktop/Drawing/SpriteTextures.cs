using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;
using Raylib_cs;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// Textures for pictures, loaded on first use (the window must exist) and kept for the run. A
/// picture without a file, or whose file cannot be read, has no texture and is drawn as a plain
/// shape; an unreadable file is reported once. A file is loaded once however many pictures name it
/// (each play's skin and each song's backdrop make pictures of their own).
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D?> m_Textures = new();
    private readonly Dictionary<string, Texture2D?> m_ByFile = new(StringComparer.Ordinal);
    private readonly string m_ContentRoot;

    public SpriteTextures(string? contentRoot = null)
    {
        m_ContentRoot = contentRoot ?? AppContext.BaseDirectory;
    }

    public bool TryGet(Sprite? sprite, GameLog? log, out Texture2D texture)
    {
        texture = default;
        if (sprite is null || string.IsNullOrEmpty(sprite.Path))
        {
            return false;
        }

        if (!m_Textures.TryGetValue(sprite, out var cached))
        {
            var full = Path.IsPathRooted(sprite.Path) ? sprite.Path : Path.Combine(m_ContentRoot, sprite.Path);
            if (!m_ByFile.TryGetValue(full, out cached))
            {
                cached = Load(full, log);
                m_ByFile[full] = cached;
            }

            m_Textures[sprite] = cached;
        }

        if (cached is null)
        {
            return false;
        }

        texture = cached.Value;
        return true;
    }

    public void Dispose()
    {
        foreach (var texture in m_ByFile.Values)
        {
            if (texture is not null)
            {
                Raylib.UnloadTexture(texture.Value);
            }
        }

        m_ByFile.Clear();
        m_Textures.Clear();
    }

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
