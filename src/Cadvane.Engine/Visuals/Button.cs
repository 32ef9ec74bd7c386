using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// A button: a click runs its authored reactions, then its listeners in the order they were added.
/// The desktop layer marks it hovered and pressed and clicks it when the pointer is released over
/// it; tests click it directly. A button that is not interactable, or whose object is inactive,
/// ignores clicks. A listener that fails is logged and the others still run.
/// </summary>
public sealed class Button : Component
{
    [Authored]
    private AuthoredEvent m_OnClick = new();

    [Authored]
    private bool m_Interactable = true;

    private readonly List<Action> m_Listeners = new();
    private Action[] m_Calling = new Action[4];

    public AuthoredEvent OnClick => m_OnClick;

    public bool Interactable
    {
        get => m_Interactable;
        set => m_Interactable = value;
    }

    /// <summary>True while the pointer is over the button (set by the desktop layer).</summary>
    public bool IsHovered { get; set; }

    /// <summary>True while the pointer holds the button down (set by the desktop layer).</summary>
    public bool IsPressed { get; set; }

    public int ListenerCount => m_Listeners.Count;

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>; unknown listeners change nothing.</summary>
    public void RemoveClickListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllClickListeners() => m_Listeners.Clear();

    /// <summary>Clicks the button, when it can be clicked; true when it was.</summary>
    public bool Click()
    {
        if (!m_Interactable || !IsAlive || !Owner.IsActive)
        {
            return false;
        }

        m_OnClick.Invoke();

        // Listeners may add or remove listeners: this click calls those there were when it began.
        var count = m_Listeners.Count;
        if (m_Calling.Length < count)
        {
            m_Calling = new Action[Math.Max(count, m_Calling.Length * 2)];
        }

        m_Listeners.CopyTo(m_Calling);
        for (var i = 0; i < count; i++)
        {
            var listener = m_Calling[i];
            m_Calling[i] = null!;
            try
            {
                listener();
            }
            catch (Exception ex) when (!World.RethrowFailures)
            {
                Log.Error($"A click on '{Name}' failed: {ex.Message}", this);
            }
        }

        return true;
    }
}
