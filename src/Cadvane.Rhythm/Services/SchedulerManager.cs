using Cadvane.Engine.Core;
using Cadvane.Engine.Routines;
using Cadvane.Engine.Scenes;

namespace Cadvane.Rhythm.Services;

/// <summary>
/// Runs a no-argument action once after a delay of scaled time, on a frame routine of the current
/// scheduler. The scheduler belongs to the scene that was active when it was made; pending actions
/// are dropped with it.
/// </summary>
public class SchedulerManager : Component
{
    [ThreadStatic]
    private static SchedulerManager? s_Instance;

    private readonly Action<Scene> m_OnSceneUnloaded;

    public SchedulerManager()
    {
        m_OnSceneUnloaded = SceneUnloaded;
    }

    /// <summary>The current scheduler; a new "Schedule Manager" when there is none.</summary>
    public static SchedulerManager Instance
    {
        get
        {
            if (IsLive(s_Instance))
            {
                return s_Instance;
            }

            s_Instance = World.Current.Create("Schedule Manager").Add<SchedulerManager>();
            return s_Instance;
        }
    }

    /// <summary>Invokes <paramref name="action"/> once, <paramref name="delay"/> seconds of scaled time from now (at least one frame later).</summary>
    public static void Schedule(Action? action, float delay)
    {
        var scheduler = Instance;
        scheduler.StartRoutine(scheduler.ScheduleIE(action, delay));
    }

    /// <summary>The waiting routine itself, for a caller that runs it on a component of its own.</summary>
    public IEnumerator<Wait> ScheduleIE(Action? action, float delay)
    {
        // The scaled wait always lasts into the next frame; a negative or undefined delay waits just that.
        yield return Wait.ScaledSeconds(delay > 0f ? delay : 0f);
        action?.Invoke();
    }

    [ResetOnWorldStart]
    private static void ResetShared() => s_Instance = null;

    protected override void OnActivated()
    {
        if (!IsLive(s_Instance) || ReferenceEquals(s_Instance, this))
        {
            s_Instance = this;
            World.Scenes.SceneUnloaded -= m_OnSceneUnloaded;
        }
    }

    // Listening only while disabled, so that a scheduler that goes away with its scene hears the unload.
    protected override void OnDeactivated()
    {
        World.Scenes.SceneUnloaded -= m_OnSceneUnloaded;
        World.Scenes.SceneUnloaded += m_OnSceneUnloaded;
    }

    private void SceneUnloaded(Scene scene)
    {
        s_Instance = null;
        World.Scenes.SceneUnloaded -= m_OnSceneUnloaded;
    }
}
