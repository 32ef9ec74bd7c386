using Cadvane.App.Content.Parts;
using Cadvane.Engine.Core;

namespace Cadvane.App.Content;

/// <summary>
/// The game scene, composed of parts (playfield, HUD, lane layout, hit-error bar, feedback, scroll
/// speed, screens, game flow, fail meter feed, hit effects, song start, adverts), each adding its
/// objects. Vertical lanes in the world's XY plane, notes falling from the top to the hit line at
/// y 0 by default, seen by an orthographic main camera. Ten lanes are built; each song's start
/// shows as many as the song has, centred, with their keys.
/// </summary>
internal static class GameScene
{
    public const int TouchLayer = 8;
    public const int LaneCount = DefaultLaneKeys.MaxLanes;

    /// <summary>The lanes shown before the first song starts.</summary>
    public const int ShownLanes = 4;
    public const float LaneSpacing = 1.6f;
    public const float LaneLength = 11f;

    /// <summary>The parts in the order they are built: a feature adds its part here.</summary>
    private static readonly IGameScenePart[] s_Parts =
    {
        new PlayfieldPart(),
        new BackdropPart(),
        new HudPart(),
        new LaneLayoutPart(),
        new HitErrorPart(),
        new FeedbackPart(),
        new ScrollSpeedPart(),
        new SoundAndResultsPart(),
        new ScreensPart(),
        new GameFlowPart(),
        new ModsPart(),
        new RetryPart(),
        new OffsetKeysPart(),
        new FailMeterFeedPart(),
        new HitEffectsPart(),
        new SongStartPart(),
        new AdvertsPart(),
        new SkinFontPart(),
    };

    public static void Build(World world, GameContent content)
    {
        var scene = new GameSceneBuild(world, content);
        foreach (var part in s_Parts)
        {
            part.Build(scene);
        }
    }
}
