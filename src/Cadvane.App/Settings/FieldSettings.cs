using Cadvane.Engine.Core;

namespace Cadvane.App.Settings;

/// <summary>
/// How the play field is laid out, read at each song's start: the direction notes travel
/// ("SCROLL_DIRECTION": 0 down to a hit line at the bottom, 1 up to one at the top), the hit
/// line's distance from that edge ("HIT_LINE_POSITION", in pixels of the 720-pixel reference
/// height), the lane width ("LANE_WIDTH", percent) and a lane cover ("LANE_COVER": 0 none,
/// 1 sudden over where notes appear, 2 hidden over where they arrive; "LANE_COVER_AMOUNT" percent of the lane).
/// The song's picture behind the lanes is dimmed by "BACKGROUND_DIM" percent (100 shows none).
/// </summary>
public readonly record struct FieldSettings(bool Upscroll, int HitLinePixels, int LaneWidthPercent, int Cover, int CoverPercent)
{
    public static readonly IntSetting ScrollDirection = new("SCROLL_DIRECTION", 0, 0, 1);
    public static readonly IntSetting HitLinePosition = new("HIT_LINE_POSITION", 90, 30, 360, 10);
    public static readonly IntSetting LaneWidth = new("LANE_WIDTH", 100, 50, 150, 10);
    public static readonly IntSetting LaneCover = new("LANE_COVER", 0, 0, 2);
    public static readonly IntSetting LaneCoverAmount = new("LANE_COVER_AMOUNT", 40, 10, 80, 5);

    /// <summary>How far the song's picture behind the lanes is dimmed, in percent; at 100 it is not shown.</summary>
    public static readonly Engine.Settings.IntSetting BackgroundDim = new("BACKGROUND_DIM", 80, 0, 100, "Background dim", v => $"{v} %", 5);

    public const int Sudden = 1;
    public const int Hidden = 2;

    public static FieldSettings Read(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var s = world.Settings;
        var log = world.Log;
        return new FieldSettings(
            ScrollDirection.Read(s, log) == 1,
            HitLinePosition.Read(s, log),
            LaneWidth.Read(s, log),
            LaneCover.Read(s, log),
            LaneCoverAmount.Read(s, log));
    }

    public static string DirectionText(int value) => value == 1 ? "up" : "down";

    public static string CoverText(int value) => value switch
    {
        Sudden => "sudden",
        Hidden => "hidden",
        _ => "off",
    };
}
