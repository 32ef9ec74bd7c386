using Cadvane.Engine.Core;

namespace Cadvane.App.Settings;

/// <summary>
/// How the play field is laid out, read at each song's start (declared in <see cref="GameSettings"/>):
/// the direction notes travel (down to a hit line at the bottom, or up to one at the top), the hit
/// line's distance from that edge (in pixels of the 720-pixel reference height), the lane width
/// (percent) and a lane cover (none, sudden over where notes appear, hidden over where they arrive;
/// its size in percent of the lane).
/// </summary>
public readonly record struct FieldSettings(bool Upscroll, int HitLinePixels, int LaneWidthPercent, int Cover, int CoverPercent)
{
    public const int Sudden = 1;
    public const int Hidden = 2;

    public static FieldSettings Read(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var s = world.Settings;
        var log = world.Log;
        return new FieldSettings(
            GameSettings.ScrollDirection.Read(s, log) == 1,
            GameSettings.HitLinePosition.Read(s, log),
            GameSettings.LaneWidth.Read(s, log),
            GameSettings.LaneCover.Read(s, log),
            GameSettings.LaneCoverAmount.Read(s, log));
    }
}
