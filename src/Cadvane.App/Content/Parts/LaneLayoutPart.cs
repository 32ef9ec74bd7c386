/*
 * Creates the lane cover and the LaneLayout component, passing it the director, track input, keys
 * hint and field looks from the build, so the playfield and play screen parts must have run. The
 * layout is then left on the build.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Content.Parts;

/// <summary>The lane layout that fits the field to each song, with the player's lane cover.</summary>
internal sealed class LaneLayoutPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        var cover = world.Create("Lane Cover").Add<Shape>(s =>
        {
            s.Kind = ShapeKind.Box;
            s.Layer = VisualLayers.Cover;
            s.Colour = new Colour(0.03f, 0.035f, 0.06f);
        });
        // The cover starts inactive, so it hides no lane when the scene opens.
        cover.Owner.SetActiveSelf(false);
        scene.Layout = world.Create("Lane Layout").Add<LaneLayout>(l =>
        {
            l.director = scene.Director;
            l.trackInput = scene.TrackInput;
            l.keysHint = scene.KeysHint;
            l.laneSpacing = GameScene.LaneSpacing;
            l.defaultLaneCount = GameScene.ShownLanes;
            l.looks = scene.Looks;
            l.cover = cover;
            l.laneLength = GameScene.LaneLength;
        });
    }
}
