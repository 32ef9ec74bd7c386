/*
 * Pairs each built lane with a spawner and a note receiver: a note triggered on the lane makes the
 * receiver call Spawn, which uses the lane's end point as its position. Lanes must be filled
 * before this runs, since an empty array builds no effects.
 */
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Effects;

namespace Cadvane.App.Content.Parts;

/// <summary>Each lane flashes a ring on its hit line for every note hit there.</summary>
internal sealed class HitEffectsPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        for (var i = 0; i < scene.Lanes.Length; i++)
        {
            var lane = scene.Lanes[i];
            var spawner = world.Create($"Hit Effect {i}").Add<PooledObjectSpawner>(p =>
            {
                AuthoredFields.Set(p, "m_Template", scene.Content.HitEffect);
                AuthoredFields.Set(p, "m_SpawnPosition", lane.EndPoint);
            });
            world.Create($"Lane {i} Hits").Add<TrackNoteEventReceiver>(r =>
            {
                // Naming the lane limits this receiver to its notes.
                AuthoredFields.Set(r, "m_TrackObject", lane);
                ((AuthoredEvent)AuthoredFields.Get(r, "m_OnNoteTriggered")!).Bind(spawner, nameof(PooledObjectSpawner.Spawn));
            });
        }
    }
}
