namespace Cadvane.Engine.Core;

/// <summary>
/// The components due for one kind of step, in registration order. Components join when they
/// become due and leave when they stop being due, so a walk touches only those with work to do.
/// A walk started at one moment visits, in order, exactly the members registered before that
/// moment that are still members when the walk reaches them, however the steps it runs change
/// the list (see <see cref="World"/>).
/// </summary>
internal sealed class StepList
{
    private Component[] m_Items = new Component[16];

    public int Count { get; private set; }

    /// <summary>Changes on every addition and removal, so that a walk knows to find its place again.</summary>
    public int Version { get; private set; }

    public Component this[int index] => m_Items[index];

    /// <summary>
    /// Makes room for <paramref name="count"/> members. The world calls it as components register,
    /// so that joining never allocates: a list never holds more than the registered components.
    /// </summary>
    public void Reserve(int count)
    {
        if (m_Items.Length < count)
        {
            Array.Resize(ref m_Items, Math.Max(count, m_Items.Length * 2));
        }
    }

    public void Add(Component component)
    {
        var sequence = component.Sequence;

        // New components come last; a pooled copy activated again goes back to its place.
        var at = Count > 0 && m_Items[Count - 1].Sequence > sequence ? FirstAfter(sequence) : Count;
        Reserve(Count + 1);

        Array.Copy(m_Items, at, m_Items, at + 1, Count - at);
        m_Items[at] = component;
        Count++;
        Version++;
    }

    public void Remove(Component component)
    {
        var at = FirstAfter(component.Sequence - 1);
        if (at >= Count || !ReferenceEquals(m_Items[at], component))
        {
            return;
        }

        Count--;
        Array.Copy(m_Items, at + 1, m_Items, at, Count - at);
        m_Items[Count] = null!;
        Version++;
    }

    /// <summary>The index of the first member registered after <paramref name="sequence"/>.</summary>
    public int FirstAfter(long sequence)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (m_Items[mid].Sequence <= sequence)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
