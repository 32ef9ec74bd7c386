using System.Numerics;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Physics;
using Cadvane.Engine.Platform;
using Cadvane.Engine.Routines;
using Cadvane.Engine.Scenes;
using Cadvane.Engine.Settings;
using Cadvane.Engine.Time;

namespace Cadvane.Engine.Core;

/// <summary>
/// The root of a running game: the loaded scene and its objects, the objects kept across scene
/// loads, time, frame routines, the log and stored settings. A new world is the start of an
/// application: it becomes <see cref="Current"/> and puts every class's shared state back.
///
/// A frame (<see cref="RunFrame"/>) runs, in this order: frame time from the clock; a requested
/// scene load; systems of <see cref="FramePhase.BeforeComponents"/> (audio devices); first-frame
/// steps; per-frame steps; frame routines; systems of <see cref="FramePhase.AfterRoutines"/>
/// (timeline players); late steps; last, the input snapshot's per-frame edges are cleared.
///
/// Each step goes to the components due for it, in registration order: first-frame steps to
/// the active components not yet started, per-frame and late steps to the active, started
/// components whose type has such a step. A walk reaches the components registered before it
/// began that are due at the moment it comes to them: one activated ahead of the walk by an
/// earlier step is reached, one deactivated or destroyed ahead of it is not, and one added
/// during a walk waits for the next frame. The world keeps a list per step, updated as
/// components are activated, started, deactivated and destroyed, so idle components, inactive
/// pooled copies and templates cost nothing in a frame.
/// </summary>
public sealed class World
{
    // Per thread: worlds on different threads (parallel headless plays) each see their own.
    [ThreadStatic]
    private static World? s_Current;

    private readonly List<Component> m_Components = new();

    // Per type asked for by a scene-wide lookup: its components in registration order, kept as
    // components come and go, so a lookup walks only the components of that type.
    private readonly Dictionary<Type, List<Component>> m_ByType = new();
    private readonly List<SceneObject> m_Objects = new();
    private readonly List<Component> m_PendingCreation = new();
    private readonly List<IFrameSystem> m_EarlySystems = new();
    private readonly List<IFrameSystem> m_LateSystems = new();
    private readonly StepSchedule m_Schedule;
    private IFrameSystem[] m_SystemSnapshot = new IFrameSystem[8];
    private int m_BuildDepth;
    private IBrowserOpener m_Browser;
    private IAdvertisingService m_Advertising;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        m_Schedule = new StepSchedule(this);
        Clock = options.Clock ?? new ManualClock();
        RethrowFailures = options.RethrowFailures;
        Log = new GameLog();
        Time = new FrameTime(Clock);
        Routines = new RoutineRunner(Time);
        Scenes = new SceneCatalog(this);
        Settings = new StoredSettings(options.SettingsFolder, Log);
        Input = new InputSnapshot(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        m_Browser = new HeadlessBrowserOpener(Log);
        m_Advertising = new NoAdvertising();
        s_Current = this;
        SharedStateReset.RunAll();
    }

    /// <summary>The world of the running application (the one made last on this thread).</summary>
    public static World Current => s_Current ?? throw new InvalidOperationException("No world has been created.");

    public static bool HasCurrent => s_Current is not null;

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public GameLog Log { get; }

    public StoredSettings Settings { get; }

    public SceneCatalog Scenes { get; }

    public RoutineRunner Routines { get; }

    public InputSnapshot Input { get; }

    public PhysicsWorld Physics { get; }

    public AudioSystem Audio { get; }

    /// <summary>The placements owed by sources that place their objects only when looked at.</summary>
    public DeferredPlacements Deferred { get; } = new();

    /// <summary>Opens links in the system browser; a headless one (it only notes them) until the desktop sets its own.</summary>
    public IBrowserOpener Browser
    {
        get => m_Browser;
        set => m_Browser = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The advertising service; one that never has an advert until the game installs its own.</summary>
    public IAdvertisingService Advertising
    {
        get => m_Advertising;
        set => m_Advertising = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool RethrowFailures { get; }

    /// <summary>True while the game runs (always, for a world); false once it has quit.</summary>
    public bool IsPlaying { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    public int ObjectCount => m_Objects.Count;

    /// <summary>Creates an active scene object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, Placement? parent = null)
    {
        var obj = new SceneObject(this, name, Scenes.Active, parent?.Owner.IsTemplate ?? false);
        m_Objects.Add(obj);
        if (parent is not null)
        {
            obj.Placement.SetParent(parent);
        }

        return obj;
    }

    /// <summary>Creates a template: an inert object that is only ever copied.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name, Scenes.Active, isTemplate: true);
        m_Objects.Add(obj);
        obj.KeepAcrossSceneLoads();
        return obj;
    }

    /// <summary>Copies a template (or any object) with the engine's copy operation.</summary>
    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, Placement? parent = null) =>
        ObjectCopier.Copy(this, original, position, rotation, parent);

    /// <summary>Destroys a scene object (with its children) or a single component, at once.</summary>
    public void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case SceneObject o:
                DestroyObject(o);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>Scene-wide lookup: the first live component of type T (or derived) on an active object.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        var components = OfType<T>();
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsAlive && c.Owner.IsActive)
            {
                return (T)(object)c;
            }
        }

        return null;
    }

    /// <summary>
    /// Scene-wide listing: every live component of type T (or derived) on an active object, in the
    /// order the components were registered, written into <paramref name="into"/> (cleared first).
    /// Allocates nothing once the list has room; the drawing layer lists its visuals this way.
    /// </summary>
    public int CollectAll<T>(List<T> into)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var components = OfType<T>();
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsAlive && c.Owner.IsActive)
            {
                into.Add((T)(object)c);
            }
        }

        return into.Count;
    }

    /// <summary>Defers creation steps of components added until the outermost scope ends.</summary>
    public BuildScope BeginBuild()
    {
        m_BuildDepth++;
        return new BuildScope(this);
    }

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        var list = phase == FramePhase.BeforeComponents ? m_EarlySystems : m_LateSystems;
        if (!list.Contains(system))
        {
            list.Add(system);
        }
    }

    public void RemoveSystem(IFrameSystem system)
    {
        m_EarlySystems.Remove(system);
        m_LateSystems.Remove(system);
    }

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void RunFrame()
    {
        if (!IsPlaying)
        {
            return;
        }

        Time.BeginFrame();
        Scenes.ApplyPendingLoad();
        RunSystems(m_EarlySystems);

        m_Schedule.RunFirstFrames();
        m_Schedule.RunFrames();
        Routines.RunFrame();
        RunSystems(m_LateSystems);
        m_Schedule.RunLateFrames();
        Input.EndFrame();
    }

    /// <summary>Quits the application: every component hears it, then everything is destroyed.</summary>
    public void Quit()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsQuitting = true;
        foreach (var c in m_Components.ToArray())
        {
            if (c.IsAlive)
            {
                c.RunQuit();
            }
        }

        foreach (var obj in m_Objects.ToArray())
        {
            if (obj.IsAlive && obj.Placement.Parent is null)
            {
                DestroyObject(obj);
            }
        }

        IsPlaying = false;
    }

    internal void Register(Component component)
    {
        m_Components.Add(component);
        foreach (var (type, components) in m_ByType)
        {
            if (type.IsInstanceOfType(component))
            {
                components.Add(component);
            }
        }

        m_Schedule.Enrol(component, m_Components.Count);
        if (m_BuildDepth > 0)
        {
            m_PendingCreation.Add(component);
        }
        else
        {
            component.RunCreated();
        }
    }

    internal void Reschedule(Component component) => m_Schedule.Reschedule(component);

    internal SceneObject CreateInert(string name, SceneObject? parent)
    {
        var obj = new SceneObject(this, name, Scenes.Active, isTemplate: false);
        m_Objects.Add(obj);
        if (parent is not null)
        {
            obj.Placement.SetParent(parent.Placement);
        }

        return obj;
    }

    internal void EndBuild()
    {
        if (--m_BuildDepth > 0)
        {
            return;
        }

        // Creation steps may add components themselves; those run in this same pass.
        for (var i = 0; i < m_PendingCreation.Count; i++)
        {
            m_PendingCreation[i].RunCreated();
        }

        m_PendingCreation.Clear();
    }

    internal void DestroyObject(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        NotifyInactive(obj);
        NotifyDestroyed(obj);
        obj.Placement.DetachFromParent();
    }

    internal void DestroyComponent(Component component)
    {
        if (!component.IsAlive)
        {
            return;
        }

        component.RunDeactivated();
        component.RunDestroyed();
        component.MarkDestroyed();
        Reschedule(component);
        Unregister(component);
        component.Owner.RemoveComponent(component);
    }

    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var obj in m_Objects.ToArray())
        {
            if (obj.IsAlive && obj.Placement.Parent is null && ReferenceEquals(obj.Scene, scene))
            {
                DestroyObject(obj);
            }
        }
    }

    private static void NotifyInactive(SceneObject obj)
    {
        obj.ForceInactive();
        foreach (var child in obj.Placement.Children)
        {
            NotifyInactive(child.Owner);
        }
    }

    private void NotifyDestroyed(SceneObject obj)
    {
        foreach (var child in obj.Placement.Children.ToArray())
        {
            NotifyDestroyed(child.Owner);
        }

        foreach (var c in obj.Components)
        {
            Routines.StopAll(c);
            c.RunDestroyed();
            c.MarkDestroyed();
            Reschedule(c);
            Unregister(c);
        }

        obj.MarkDestroyed();
        m_Objects.Remove(obj);
    }

    /// <summary>Runs step 0 (first frame), 1 (per frame) or 2 (late) of a component; a failure is logged unless failures are rethrown.</summary>
    internal void Guard(Component c, int step)
    {
        try
        {
            switch (step)
            {
                case 0:
                    c.RunFirstFrame();
                    break;
                case 1:
                    c.RunFrame();
                    break;
                default:
                    c.RunLateFrame();
                    break;
            }
        }
        catch (Exception ex) when (!RethrowFailures)
        {
            Log.Error($"{c} failed: {ex.Message}", c);
        }
    }

    private void Unregister(Component component)
    {
        m_Components.Remove(component);
        foreach (var (type, components) in m_ByType)
        {
            if (type.IsInstanceOfType(component))
            {
                components.Remove(component);
            }
        }
    }

    // The components of type T (or derived) in registration order; the first lookup of a type lists them once.
    private List<Component> OfType<T>()
        where T : class
    {
        if (!m_ByType.TryGetValue(typeof(T), out var components))
        {
            components = new List<Component>();
            foreach (var c in m_Components)
            {
                if (c is T)
                {
                    components.Add(c);
                }
            }

            m_ByType[typeof(T)] = components;
        }

        return components;
    }

    private void RunSystems(List<IFrameSystem> systems)
    {
        var count = systems.Count;
        if (count == 0)
        {
            return;
        }

        if (m_SystemSnapshot.Length < count)
        {
            m_SystemSnapshot = new IFrameSystem[count * 2];
        }

        systems.CopyTo(m_SystemSnapshot);
        for (var i = 0; i < count; i++)
        {
            m_SystemSnapshot[i].RunFrame(this);
        }
    }
}
