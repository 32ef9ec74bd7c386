namespace Cadvane.App.Library.Search;

/// <summary>
/// The list's orders, each worked out once for the songs listed so far and kept, so changing the
/// order is only showing a kept one. Once the list stops growing every order is worked out on a
/// background thread; an order asked for before that is worked out at once and kept. The songs'
/// facts must not change once given (they only grow, at the end).
/// </summary>
public sealed class SortOrders
{
    private static readonly SongSort[] s_All = Enum.GetValues<SongSort>();

    private readonly object m_Gate = new();
    private readonly int[]?[] m_Orders = new int[]?[s_All.Length];
    private int m_For = -1;
    private int m_PreparedFor = -1;

    /// <summary>The indices of the first <paramref name="count"/> songs of <paramref name="facts"/> in the order <paramref name="sort"/>; not to be changed.</summary>
    public int[] Of(SongSort sort, IReadOnlyList<SongFacts> facts, int count)
    {
        ArgumentNullException.ThrowIfNull(facts);
        lock (m_Gate)
        {
            if (m_For != count)
            {
                Array.Clear(m_Orders);
                m_For = count;
            }

            if (m_Orders[(int)sort] is { } kept)
            {
                return kept;
            }
        }

        var order = Compute(sort, facts, count);
        lock (m_Gate)
        {
            if (m_For == count)
            {
                m_Orders[(int)sort] ??= order;
            }
        }

        return order;
    }

    /// <summary>Starts working out every order of the first <paramref name="count"/> songs in the background, once per count.</summary>
    public void Prepare(IReadOnlyList<SongFacts> facts, int count)
    {
        ArgumentNullException.ThrowIfNull(facts);
        if (m_PreparedFor == count)
        {
            return;
        }

        m_PreparedFor = count;
        var snapshot = new SongFacts[count];
        for (var i = 0; i < count; i++)
        {
            snapshot[i] = facts[i];
        }

        Start(snapshot, count);
    }

    // Apart from Prepare, so the closure is made only when work starts (a frame that asks again allocates nothing).
    private void Start(SongFacts[] snapshot, int count)
    {
        Task.Run(() =>
        {
            foreach (var sort in s_All)
            {
                lock (m_Gate)
                {
                    if (m_For != count && m_For != -1)
                    {
                        return;
                    }

                    if (m_For == -1)
                    {
                        m_For = count;
                    }

                    if (m_Orders[(int)sort] is not null)
                    {
                        continue;
                    }
                }

                var order = Compute(sort, snapshot, count);
                lock (m_Gate)
                {
                    if (m_For != count)
                    {
                        return;
                    }

                    m_Orders[(int)sort] ??= order;
                }
            }
        });
    }

    /// <summary>The order worked out from the facts' own keys.</summary>
    public static int[] Compute(SongSort sort, IReadOnlyList<SongFacts> facts, int count)
    {
        ArgumentNullException.ThrowIfNull(facts);
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
        }

        if (sort is SongSort.Title or SongSort.Artist or SongSort.Creator or SongSort.Pack)
        {
            var keys = new string[count];
            for (var i = 0; i < count; i++)
            {
                var f = facts[i];
                keys[i] = sort switch
                {
                    SongSort.Title => f.Title,
                    SongSort.Artist => f.Artist,
                    SongSort.Creator => f.Creator,
                    _ => f.PackKey,
                };
            }

            Array.Sort(keys, order, StringComparer.Ordinal);
        }
        else if (sort != SongSort.Found)
        {
            var keys = new double[count];
            for (var i = 0; i < count; i++)
            {
                var f = facts[i];
                keys[i] = sort switch
                {
                    SongSort.Bpm => f.BpmMax,
                    SongSort.Length => f.Length,
                    SongSort.Difficulty => f.Rating,
                    SongSort.DateAdded => -f.AddedAt,
                    _ => f.BestRank,
                };
            }

            Array.Sort(keys, order);
        }

        return order;
    }
}
