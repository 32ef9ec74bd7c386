namespace Cadvane.Engine.Core;

/// <summary>
/// The placements of a world that are placed later by their sources (notes placed only when looked
/// at). Adding and removing take constant time; <see cref="SettleAll"/> brings every one up to date.
/// </summary>
public sealed class DeferredPlacements
{
    private readonly List<Placement> m_Placements = new();

    public int Count => m_Placements.Count;

    /// <summary>Lets every source catch up: a drawer calls this before it reads any placement.</summary>
    public void SettleAll()
    {
        // A source may let go of its placement while settling; walk from the end so none is skipped.
        for (var i = m_Placements.Count - 1; i >= 0; i--)
        {
            if (i < m_Placements.Count)
            {
                m_Placements[i].DeferredTo?.Settle();
            }
        }
    }

    internal int Add(Placement placement)
    {
        m_Placements.Add(placement);
        return m_Placements.Count - 1;
    }

    internal void Remove(Placement placement, int slot)
    {
        var last = m_Placements.Count - 1;
        if (slot < 0 || slot > last || !ReferenceEquals(m_Placements[slot], placement))
        {
            return;
        }

        if (slot != last)
        {
            var moved = m_Placements[last];
            m_Placements[slot] = moved;
            moved.MoveDeferredSlot(slot);
        }

        m_Placements.RemoveAt(last);
    }
}
