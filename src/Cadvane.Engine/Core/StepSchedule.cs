namespace Cadvane.Engine.Core;

/// <summary>
/// The world's component steps: one list per step (first frame, per frame, late) holding the
/// components due for it in registration order, kept as components are activated, started,
/// deactivated and destroyed, and walked once per frame. See <see cref="World"/> for the order.
/// </summary>
internal sealed class StepSchedule
{
    private const int c_FirstFrame = 0;
    private const int c_Frame = 1;
    private const int c_LateFrame = 2;

    private readonly World m_World;
    private readonly StepList m_Starting = new();
    private readonly StepList m_Framing = new();
    private readonly StepList m_LateFraming = new();
    private long m_NextSequence;

    public StepSchedule(World world)
    {
        m_World = world;
    }

    /// <summary>Gives a newly registered component its place in the order; <paramref name="registered"/> components now exist.</summary>
    public void Enrol(Component component, int registered)
    {
        component.Enrol(m_NextSequence++);

        // No list can hold more than the registered components: making room now means joining never allocates.
        m_Starting.Reserve(registered);
        m_Framing.Reserve(registered);
        m_LateFraming.Reserve(registered);
    }

    public void RunFirstFrames() => Walk(m_Starting, c_FirstFrame);

    public void RunFrames() => Walk(m_Framing, c_Frame);

    public void RunLateFrames() => Walk(m_LateFraming, c_LateFrame);

    /// <summary>Puts the component in the step lists it is due for now and takes it out of the others.</summary>
    public void Reschedule(Component component)
    {
        var due = StepLists.None;
        if (component.Sequence >= 0 && component.IsActivated && component.IsAlive)
        {
            if (!component.IsStarted)
            {
                due = StepLists.FirstFrame;
            }
            else
            {
                if ((component.Steps & StepKinds.Frame) != 0 && !component.FrameStepSkipped)
                {
                    due |= StepLists.Frame;
                }

                if ((component.Steps & StepKinds.LateFrame) != 0)
                {
                    due |= StepLists.LateFrame;
                }
            }
        }

        var listed = component.Listed;
        if (due == listed)
        {
            return;
        }

        component.Listed = due;
        Sync(m_Starting, component, StepLists.FirstFrame, listed, due);
        Sync(m_Framing, component, StepLists.Frame, listed, due);
        Sync(m_LateFraming, component, StepLists.LateFrame, listed, due);
    }

    private static void Sync(StepList list, Component component, StepLists which, StepLists was, StepLists now)
    {
        if ((was & which) == (now & which))
        {
            return;
        }

        if ((now & which) != 0)
        {
            list.Add(component);
        }
        else
        {
            list.Remove(component);
        }
    }

    /// <summary>
    /// Runs one step for the members of <paramref name="list"/> registered before the walk began,
    /// in order, each if it is still a member when the walk reaches it.
    /// </summary>
    private void Walk(StepList list, int step)
    {
        var limit = m_NextSequence;
        var last = -1L;
        var index = 0;
        var version = list.Version;
        while (true)
        {
            if (list.Version != version)
            {
                // The step just run changed the list: find the first member after the last one visited.
                index = list.FirstAfter(last);
                version = list.Version;
            }

            if (index >= list.Count)
            {
                return;
            }

            var c = list[index];
            if (c.Sequence >= limit)
            {
                return;
            }

            last = c.Sequence;
            index++;
            m_World.Guard(c, step);
        }
    }
}
