using System.Numerics;
using Cadvane.Engine.Input;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// Turns the touch points a platform lists on each poll (finger ID and position) into touches with
/// phases: a new finger began, a finger that moves moved, one that stays is stationary, and one
/// no longer listed ended. Allocates nothing once its lists have room.
/// </summary>
internal sealed class TouchTracker
{
    private readonly List<(int Id, Vector2 Position)> m_Previous = new(16);
    private readonly List<(int Id, Vector2 Position)> m_Current = new(16);

    /// <summary>Starts a poll's list of points.</summary>
    public void Begin() => m_Current.Clear();

    public void Add(int fingerId, Vector2 position) => m_Current.Add((fingerId, position));

    /// <summary>Writes this poll's touches with their phases into the snapshot.</summary>
    public void End(InputSnapshot input)
    {
        foreach (var (id, position) in m_Current)
        {
            var phase = TouchPhase.Began;
            foreach (var (pid, previous) in m_Previous)
            {
                if (pid == id)
                {
                    phase = previous == position ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }

            input.AddTouch(id, position, phase);
        }

        foreach (var (pid, previous) in m_Previous)
        {
            if (!Contains(m_Current, pid))
            {
                input.AddTouch(pid, previous, TouchPhase.Ended);
            }
        }

        m_Previous.Clear();
        m_Previous.AddRange(m_Current);
    }

    private static bool Contains(List<(int Id, Vector2 Position)> list, int id)
    {
        foreach (var (i, _) in list)
        {
            if (i == id)
            {
                return true;
            }
        }

        return false;
    }
}
