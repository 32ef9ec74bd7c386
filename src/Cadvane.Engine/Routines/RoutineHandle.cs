using Cadvane.Engine.Core;

namespace Cadvane.Engine.Routines;

/// <summary>A running frame routine; pass it to <see cref="Component.StopRoutine"/> to stop it.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Body { get; set; }

    /// <summary>Counts the runs of a reused handle, so that a step of an earlier run never touches a later one.</summary>
    internal int Run { get; set; }

    internal Wait Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal int StartedFrame { get; set; }
}
