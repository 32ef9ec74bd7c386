namespace Cadvane.App.Skins;

/// <summary>
/// The look of the play being set up, shared by the note templates and every copy of them: the
/// skin chosen at the scene's build and the lane width the field has now. Notes read it each time
/// they are placed on a lane, so a new skin shows from the next play on pooled notes too.
/// </summary>
public sealed class PlayLooks
{
    public Skin Skin { get; set; } = BuiltInSkins.Bars;

    /// <summary>The centre-to-centre distance of the lanes shown, in world units.</summary>
    public float LaneWidth { get; set; } = 1.6f;

    /// <summary>The number of lanes shown.</summary>
    public int LaneCount { get; set; } = 4;
}
