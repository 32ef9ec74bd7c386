using Cadvane.Engine.Input;

namespace Cadvane.Testing;

/// <summary>A player's presses and releases in time order, written into the input as they fall due.</summary>
public sealed class KeyScript
{
    private readonly List<(double Time, Key Key, bool Down)> m_Steps = new();
    private int m_Next;

    public int Count => m_Steps.Count;

    /// <summary>Forgets every step and starts over.</summary>
    public void Clear()
    {
        m_Steps.Clear();
        m_Next = 0;
    }

    /// <summary>Adds a step; steps are added in time order.</summary>
    public void Add(double time, Key key, bool down) => m_Steps.Add((time, key, down));

    /// <summary>Replaces the script with <paramref name="steps"/>, from the first.</summary>
    public void Load(IEnumerable<(double Time, Key Key, bool Down)> steps)
    {
        Clear();
        m_Steps.AddRange(steps);
    }

    /// <summary>Writes every step due by <paramref name="now"/> into <paramref name="input"/>.</summary>
    public void Apply(InputSnapshot input, double now)
    {
        ArgumentNullException.ThrowIfNull(input);
        while (m_Next < m_Steps.Count && m_Steps[m_Next].Time <= now + 1e-9)
        {
            var (_, key, down) = m_Steps[m_Next++];
            if (down)
            {
                input.PressKey(key);
            }
            else
            {
                input.ReleaseKey(key);
            }
        }
    }
}
