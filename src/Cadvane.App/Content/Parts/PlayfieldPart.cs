/*
 * Builds the field from the bottom up: clock, lanes, camera and music sources, then the director
 * that is wired to them, then the track input and the lane looks. The director and the track input
 * share one RhythmProcessor, which links key and touch input to the running song. The lanes,
 * looks, director, processor and track input go onto the build at the end, and later parts read
 * them from there.
 */
using System.Numerics;
using Cadvane.App.Skins;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Physics;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content.Parts;

/// <summary>
/// The clock, the lanes (vertical in the world's XY plane, the hit line at y 0, each with a touch
/// collider on the touch layer and its looks), the orthographic main camera, the music sources,
/// the director and the track input. The chosen skin is read here, so it applies from this play.
/// </summary>
internal sealed class PlayfieldPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        var skin = scene.Content.Skins.Load(world);
        world.Create("Clock").Add<DspTime>();
        var lanes = BuildLanes(world);
        var camera = world.Create("Main Camera");
        camera.Placement.Position = new Vector3(0, 4.5f, -10);
        camera.Add<Camera>(c =>
        {
            c.IsMain = true;
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = 6;
        });

        var sources = new[] { world.Create("Music Source 0").Add<AudioSource>(), world.Create("Music Source 1").Add<AudioSource>() };
        var directorObject = world.Create("Director");
        // The player and the processor sit on the director's own object and are added first,
        // because the director's setup refers to them.
        var player = directorObject.Add<TimelinePlayer>();
        var processor = directorObject.Add<RhythmProcessor>();
        var director = directorObject.Add<RhythmDirector>(d =>
        {
            AuthoredFields.Set(d, "m_TimelinePlayer", player);
            AuthoredFields.Set(d, "m_RhythmProcessor", processor);
            AuthoredFields.Set(d, "m_TrackObjects", lanes);
            AuthoredFields.Set(d, "m_AudioSources", sources);
            AuthoredFields.Set(d, "m_ScaleNoteSpeedToBpm", true);
            AuthoredFields.Set(d, "m_NoteSpeed", 0.06f);
            AuthoredFields.Set(d, "m_SpawnTimeRange", new Vector2(4, 2));
        });

        // One key per built lane; each song's start hands over the keys for its own lane count.
        var trackInput = world.Create("Track Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", DefaultLaneKeys.For(GameScene.LaneCount));
            // The mask must name the layer given to the lanes in BuildLanes, or touches would not
            // find their colliders.
            AuthoredFields.Set(i, "m_TouchInputMask", LayerMask.FromLayers(GameScene.TouchLayer));
        });

        scene.Looks = world.Create("Field Looks").Add<FieldLooks>(f => f.Skin = skin);
        // The looks come after the track input because each lane's looks are built with it.
        for (var i = 0; i < lanes.Length; i++)
        {
            LaneLooks.Build(world, lanes[i], i, trackInput);
        }

        scene.Lanes = lanes;
        scene.Director = director;
        scene.Processor = processor;
        scene.TrackInput = trackInput;
    }

    /// <summary>
    /// Makes LaneCount lanes in index order. That order matters: JudgementFeedback uses a note's
    /// TrackID as an index into this array to light the right lane.
    /// </summary>
    private static TrackObject[] BuildLanes(World world)
    {
        var lanes = new TrackObject[GameScene.LaneCount];
        for (var i = 0; i < lanes.Length; i++)
        {
            var lane = world.Create($"Lane {i}");
            lane.Layer = GameScene.TouchLayer;
            // Lane 0 stands at x 0 and the others follow to its right, so lane 3 is at three times
            // the spacing.
            lane.Placement.Position = new Vector3(i * GameScene.LaneSpacing, 0, 0);
            var start = world.Create("Start", lane.Placement);
            // The start point is LaneLength above the end point, which sits at the lane's origin
            // on the hit line.
            start.Placement.LocalPosition = new Vector3(0, GameScene.LaneLength, 0);
            var end = world.Create("End", lane.Placement);
            end.Placement.LocalPosition = Vector3.Zero;
            var touch = lane.Add<BoxCollider3D>(c =>
            {
                // The touch box runs from 2 below the hit line up to the start point. For a length
                // of 10 the centre is at 4 and the height is 12, giving y -2 to 10. Its width
                // equals the lane spacing, so neighbouring boxes meet without a gap or an overlap.
                c.Center = new Vector3(0, (GameScene.LaneLength / 2) - 1, 0);
                c.Size = new Vector3(GameScene.LaneSpacing, GameScene.LaneLength + 2, 1);
            });
            lanes[i] = lane.Add<TrackObject>(t =>
            {
                AuthoredFields.Set(t, "m_StartPoint", start.Placement);
                AuthoredFields.Set(t, "m_EndPoint", end.Placement);
                AuthoredFields.Set(t, "m_TouchCollider3D", touch);
            });
        }

        return lanes;
    }
}
