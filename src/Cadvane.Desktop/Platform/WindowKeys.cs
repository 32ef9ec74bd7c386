using Cadvane.Engine.Input;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// The window's keys as they reach the input snapshot: each press the window queued is a press, and
/// a key the window had down and no longer has is a release. A press of a key that another writer
/// already holds in the snapshot (the bot, which writes before each update) is no edge of the
/// window's: its release then leaves that writer's key held, rather than cutting the bot's hold
/// short. Every window edge still takes its age, in the order the window saw them, so ages and
/// edges stay one for one. Allocates nothing.
/// </summary>
internal sealed class WindowKeys
{
    private readonly bool[] m_Down = new bool[MaxKey() + 1];
    private readonly bool[] m_Owned = new bool[MaxKey() + 1];
    private readonly IKeyEdgeAges? m_Ages;

    public WindowKeys(IKeyEdgeAges? ages = null) => m_Ages = ages;

    /// <summary>True while the window has <paramref name="key"/> down, as its edges so far tell it.</summary>
    public bool IsDown(Key key) => Mine(key) && m_Down[(int)key];

    /// <summary>The window queued a press of <paramref name="key"/>, found at <paramref name="now"/>.</summary>
    public void Pressed(InputSnapshot input, Key key, long now)
    {
        if (!Mine(key))
        {
            input.PressKey(key, m_Ages?.PressAge(key, now) ?? 0);
            return;
        }

        var slot = (int)key;
        if (m_Down[slot])
        {
            // Released and pressed again between two polls.
            Released(input, key, now);
        }

        var theirs = input.IsHeld(key);
        input.PressKey(key, m_Ages?.PressAge(key, now) ?? 0);
        m_Down[slot] = true;
        m_Owned[slot] = !theirs;
    }

    /// <summary>The window no longer has <paramref name="key"/> down, found at <paramref name="now"/>.</summary>
    public void Released(InputSnapshot input, Key key, long now)
    {
        if (!IsDown(key))
        {
            return;
        }

        var slot = (int)key;
        m_Down[slot] = false;
        var age = m_Ages?.ReleaseAge(key, now) ?? 0;
        if (m_Owned[slot])
        {
            m_Owned[slot] = false;
            input.ReleaseKey(key, age);
        }
    }

    /// <summary>Forgets every key, as when the window loses focus and the snapshot lets them all go.</summary>
    public void Clear()
    {
        Array.Clear(m_Down);
        Array.Clear(m_Owned);
    }

    private bool Mine(Key key) => key != Key.None && (uint)key < (uint)m_Down.Length;

    private static int MaxKey()
    {
        var max = 0;
        foreach (var key in Enum.GetValues<Key>())
        {
            max = Math.Max(max, (int)key);
        }

        return max;
    }
}
