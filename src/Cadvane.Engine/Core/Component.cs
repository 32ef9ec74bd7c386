using Cadvane.Engine.Logging;
using Cadvane.Engine.Routines;

namespace Cadvane.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The world calls the lifecycle steps at fixed moments:
/// creation, activation, before the first frame, every frame, late in the frame, deactivation,
/// destruction and application quit.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? m_Owner;
    private bool m_Created;
    private bool m_Activated;
    private bool m_Started;

    public SceneObject Owner => m_Owner ?? throw new InvalidOperationException("The component is not attached.");

    public override string Name
    {
        get => m_Owner?.Name ?? string.Empty;
        set
        {
            if (m_Owner is not null)
            {
                m_Owner.Name = value;
            }
        }
    }

    public Placement Placement => Owner.Placement;

    public World World => Owner.World;

    public GameLog Log => Owner.World.Log;

    internal bool IsCreated => m_Created;

    internal bool IsActivated => m_Activated;

    internal bool IsStarted => m_Started;

    /// <summary>The component's place in its world's registration order; -1 until registered (never, on a template).</summary>
    internal long Sequence { get; private set; } = -1;

    /// <summary>The repeating steps the component's type overrides.</summary>
    internal StepKinds Steps { get; private set; }

    /// <summary>True while the component's own per-frame step is turned off (<see cref="SkipFrameStep"/>).</summary>
    internal bool FrameStepSkipped { get; private set; }

    /// <summary>The world's step lists the component is in now; kept by the world.</summary>
    internal StepLists Listed { get; set; }

    /// <summary>Starts a frame routine; its first step runs now, up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine, null);

    /// <summary>
    /// Starts a frame routine on <paramref name="reuse"/>, a finished or stopped handle of this
    /// component, instead of a new one: a routine started again and again then allocates nothing
    /// when its body is reused too. A running or foreign handle is left alone and a new one made.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine, RoutineHandle? reuse) => World.Routines.Start(this, routine, reuse);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null)
        {
            World.Routines.Stop(handle);
        }
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnActivated()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnDeactivated()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnQuit()
    {
    }

    /// <summary>
    /// Turns this component's per-frame step off (or on again) while it has nothing to do there,
    /// so that it costs nothing in a frame; its other steps are not affected.
    /// </summary>
    protected void SkipFrameStep(bool skip)
    {
        if (skip == FrameStepSkipped)
        {
            return;
        }

        FrameStepSkipped = skip;
        World.Reschedule(this);
    }

    internal void Attach(SceneObject owner) => m_Owner = owner;

    internal void Enrol(long sequence)
    {
        Sequence = sequence;
        Steps = StepKindCache.For(GetType());
    }

    internal void RunCreated()
    {
        if (m_Created || !IsAlive)
        {
            return;
        }

        m_Created = true;
        OnCreated();
        if (IsAlive && Owner.IsActive)
        {
            RunActivated();
        }
    }

    internal void RunActivated()
    {
        if (!m_Created || m_Activated || !IsAlive)
        {
            return;
        }

        m_Activated = true;
        World.Reschedule(this);
        OnActivated();
    }

    internal void RunDeactivated()
    {
        if (!m_Activated)
        {
            return;
        }

        m_Activated = false;
        World.Reschedule(this);
        World.Routines.StopAll(this);
        OnDeactivated();
    }

    internal void RunFirstFrame()
    {
        m_Started = true;
        World.Reschedule(this);
        OnFirstFrame();
    }

    internal void RunFrame() => OnFrame();

    internal void RunLateFrame() => OnLateFrame();

    internal void RunDestroyed()
    {
        if (m_Created)
        {
            OnDestroyed();
        }
    }

    internal void RunQuit()
    {
        if (m_Created)
        {
            OnQuit();
        }
    }
}
