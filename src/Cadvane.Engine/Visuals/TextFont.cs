using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// A font asset: the TrueType or OpenType file a text is drawn in. The desktop layer loads the
/// file; a font it cannot load is drawn in the default font instead (said once).
/// </summary>
public sealed class TextFont : EngineObject
{
    public TextFont(string name, string path)
    {
        Name = name;
        Path = path ?? throw new ArgumentNullException(nameof(path));
    }

    /// <summary>The font file.</summary>
    public string Path { get; }
}
