using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// A picture asset: the image file it is drawn from (relative to the content folder) and its size
/// in pixels. The desktop layer loads the file; a picture it cannot load is drawn as a plain shape.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, string? path = null, Vector2 size = default)
    {
        Name = name;
        Path = path;
        Size = size;
    }

    /// <summary>The image file, or none for a plain shape.</summary>
    public string? Path { get; }

    /// <summary>Width and height in pixels; zero when the file's own size is to be used.</summary>
    public Vector2 Size { get; }
}
