using Cadvane.Engine.Core;

namespace Cadvane.App.Skins;

/// <summary>
/// The look of the play field in this scene: the skin chosen when the scene was built and the
/// lane width and count laid out now. Notes read it each time they are placed on a lane, so a new
/// skin shows from the next play on pooled notes too, whichever note kit made them.
/// </summary>
public sealed class FieldLooks : Component
{
    public Skin Skin { get; set; } = BuiltInSkins.Bars;

    /// <summary>The centre-to-centre distance of the lanes shown, in world units.</summary>
    public float LaneWidth { get; set; } = 1.6f;

    /// <summary>The number of lanes shown.</summary>
    public int LaneCount { get; set; } = 4;
}
