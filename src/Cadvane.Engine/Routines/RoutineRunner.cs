/*
 * Advances coroutine-like bodies by one MoveNext each time their wait is over. Start runs the
 * first step at once, inside the caller's call; later steps come from RunFrame, which asks IsDue
 * and then calls Step. Step stores the yielded wait and its resume time on the handle, where IsDue
 * reads them in later frames. Stopping clears IsRunning and drops the handle from m_Running
 * together.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;

namespace Cadvane.Engine.Routines;

/// <summary>Runs every component's frame routines, once per frame after the per-frame steps.</summary>
public sealed class RoutineRunner
{
    private readonly FrameTime m_Time;
    private readonly List<RoutineHandle> m_Running = new();
    private RoutineHandle[] m_Snapshot = new RoutineHandle[16];

    internal RoutineRunner(FrameTime time)
    {
        m_Time = time;
    }

    public int Count => m_Running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body, RoutineHandle? reuse)
    {
        RoutineHandle handle;
        // Only a stopped handle of the same owner is reused; otherwise a new one is made, so
        // callers must keep the returned handle.
        if (reuse is not null && !reuse.IsRunning && ReferenceEquals(reuse.Owner, owner))
        {
            handle = reuse;
            handle.Body = body;
            handle.Run++;
            handle.IsRunning = true;
        }
        else
        {
            handle = new RoutineHandle(owner, body);
        }

        if (!owner.IsAlive || !owner.Owner.IsActive)
        {
            // A routine needs an active object to run on.
            handle.IsRunning = false;
            return handle;
        }

        m_Running.Add(handle);
        Step(handle);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            handle.IsRunning = false;
            m_Running.Remove(handle);
        }
    }

    internal void StopAll(Component owner)
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = m_Running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_Running[i].Owner, owner))
            {
                m_Running[i].IsRunning = false;
                m_Running.RemoveAt(i);
            }
        }
    }

    internal void RunFrame()
    {
        var count = m_Running.Count;
        if (count == 0)
        {
            return;
        }

        if (m_Snapshot.Length < count)
        {
            m_Snapshot = new RoutineHandle[Math.Max(count, m_Snapshot.Length * 2)];
        }

        // Bodies may start or stop routines while they run, which changes m_Running, so the loop
        // walks a copy and rechecks IsRunning.
        m_Running.CopyTo(m_Snapshot);
        for (var i = 0; i < count; i++)
        {
            var handle = m_Snapshot[i];
            // Clearing the slot keeps the reused buffer from holding finished handles in memory.
            m_Snapshot[i] = null!;
            if (handle.IsRunning && IsDue(handle))
            {
                Step(handle);
            }
        }
    }

    private bool IsDue(RoutineHandle handle)
    {
        // At most one step per frame: this also holds back a handle restarted during the pass
        // while still in the snapshot, and a wait of zero seconds.
        if (handle.StartedFrame == m_Time.FrameCount)
        {
            return false;
        }

        return handle.Waiting.Kind switch
        {
            WaitKind.ScaledSeconds => m_Time.ScaledTime >= handle.ResumeAt,
            WaitKind.RealSeconds => m_Time.RealTimeSinceStartup >= handle.ResumeAt,
            _ => true,
        };
    }

    private void Step(RoutineHandle handle)
    {
        // The body may stop this run and start the handle again (its object handed back and
        // taken anew within the step); the new run then owns the handle.
        var run = handle.Run;
        bool more;
        try
        {
            more = handle.Body.MoveNext();
        }
        catch (Exception ex)
        {
            // A throwing body ends only its own routine; the others still run this frame.
            handle.Owner.Log.Error($"A frame routine of {handle.Owner} failed: {ex.Message}", handle.Owner);
            more = false;
        }

        if (!handle.IsRunning || handle.Run != run)
        {
            return;
        }

        if (!more)
        {
            Stop(handle);
            return;
        }

        var wait = handle.Body.Current;
        handle.Waiting = wait;
        handle.StartedFrame = m_Time.FrameCount;
        // A two-second scaled wait yielded at scaled time 10 resumes in the first later frame at
        // 12 or more.
        handle.ResumeAt = wait.Kind switch
        {
            WaitKind.ScaledSeconds => m_Time.ScaledTime + wait.Seconds,
            WaitKind.RealSeconds => m_Time.RealTimeSinceStartup + wait.Seconds,
            _ => 0,
        };
    }
}
