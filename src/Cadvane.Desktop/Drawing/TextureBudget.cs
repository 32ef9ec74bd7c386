namespace Cadvane.Desktop.Drawing;

/// <summary>
/// Loaded things (GPU textures) kept by key, least recently used first to go once more than
/// <see cref="MaxCount"/> or <see cref="MaxBytes"/> are held; each one let go is unloaded. What was
/// used in the current frame is never let go, so a frame that needs more than the budget draws
/// whole (the budget is met again once it is no longer drawn). Looking one up allocates nothing.
/// </summary>
public sealed class TextureBudget<TKey, TValue> : IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<Entry>> m_ByKey;
    private readonly LinkedList<Entry> m_Recent = new();
    private readonly Action<TValue> m_Unload;
    private long m_Frame;

    public TextureBudget(int maxCount, long maxBytes, Action<TValue> unload, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        MaxCount = maxCount;
        MaxBytes = maxBytes;
        m_Unload = unload ?? throw new ArgumentNullException(nameof(unload));
        m_ByKey = new Dictionary<TKey, LinkedListNode<Entry>>(comparer);
    }

    public int MaxCount { get; }

    public long MaxBytes { get; }

    /// <summary>How many are held.</summary>
    public int Count => m_ByKey.Count;

    /// <summary>The bytes of those held.</summary>
    public long Bytes { get; private set; }

    /// <summary>How many were let go (and unloaded) so far.</summary>
    public int Unloaded { get; private set; }

    /// <summary>Starts a new frame: what the last one used may be let go from now on.</summary>
    public void NextFrame() => m_Frame++;

    /// <summary>The one held for <paramref name="key"/>, marked as used this frame.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (!m_ByKey.TryGetValue(key, out var node))
        {
            value = default!;
            return false;
        }

        node.Value.Frame = m_Frame;
        if (!ReferenceEquals(m_Recent.First, node))
        {
            m_Recent.Remove(node);
            m_Recent.AddFirst(node);
        }

        value = node.Value.Value;
        return true;
    }

    /// <summary>Holds <paramref name="value"/> (of <paramref name="bytes"/>) for <paramref name="key"/>, used this frame, letting the least recently used go while over budget.</summary>
    public void Add(TKey key, TValue value, long bytes)
    {
        if (m_ByKey.Remove(key, out var old))
        {
            Drop(old);
        }

        var node = m_Recent.AddFirst(new Entry(key, value, Math.Max(0, bytes)) { Frame = m_Frame });
        m_ByKey[key] = node;
        Bytes += node.Value.Bytes;
        while ((m_ByKey.Count > MaxCount || Bytes > MaxBytes) && m_Recent.Last is { } last && last.Value.Frame != m_Frame)
        {
            m_ByKey.Remove(last.Value.Key);
            Drop(last);
        }
    }

    /// <summary>Lets everything go.</summary>
    public void Dispose()
    {
        while (m_Recent.Last is { } last)
        {
            m_ByKey.Remove(last.Value.Key);
            Drop(last);
        }
    }

    private void Drop(LinkedListNode<Entry> node)
    {
        m_Recent.Remove(node);
        Bytes -= node.Value.Bytes;
        Unloaded++;
        m_Unload(node.Value.Value);
    }

    private sealed class Entry(TKey key, TValue value, long bytes)
    {
        public TKey Key { get; } = key;

        public TValue Value { get; } = value;

        public long Bytes { get; } = bytes;

        public long Frame { get; set; }
    }
}
