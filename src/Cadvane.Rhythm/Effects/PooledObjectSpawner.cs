using Cadvane.Engine.Core;
using Cadvane.Rhythm.Services;

namespace Cadvane.Rhythm.Effects;

/// <summary>
/// Spawns a copy of a template from the pool, at a spawn point or at its parent, and hands it back
/// after <c>m_ScheduledDestroy</c> seconds of scaled time when that is above 0. Content binds
/// <see cref="Spawn"/> to authored events.
/// </summary>
public class PooledObjectSpawner : Component
{
    [Authored]
    private SceneObject? m_Template;

    [Authored]
    private float m_ScheduledDestroy = -1;

    [Authored]
    private Placement? m_Parent;

    [Authored]
    private Placement? m_SpawnPosition;

    private bool m_WarnedUnplaceable;

    /// <summary>Spawns one new copy; copies of earlier calls are not touched.</summary>
    public void Spawn()
    {
        if (m_Template is null || (m_SpawnPosition is null && m_Parent is null))
        {
            // Content without a template or a place to put the copy: said once, then nothing is spawned.
            if (!m_WarnedUnplaceable)
            {
                m_WarnedUnplaceable = true;
                var problem = m_Template is null ? "has no template to spawn" : "has neither a spawn position nor a parent to place a copy at";
                Log.Warning($"The Pooled Object Spawner '{Owner.Name}' {problem}; it spawns nothing.", this);
            }

            return;
        }

        var copy = m_SpawnPosition is not null
            ? PoolManager.Instantiate(m_Template, m_SpawnPosition.Position, m_SpawnPosition.Rotation, m_Parent)
            : PoolManager.Instantiate(m_Template, m_Parent);

        if (m_ScheduledDestroy > 0)
        {
            SchedulerManager.Schedule(() => PoolManager.Destroy(copy), m_ScheduledDestroy);
        }
    }
}
