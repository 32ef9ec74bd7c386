using Cadvane.Engine.Input;

namespace Cadvane.Testing;

/// <summary>
/// A pad under the engine's device interface, played by a test: what the test queues (presses and
/// releases with their ages, plugging in and pulling out) reaches the snapshot at the next poll, in
/// the order queued, as a real pad's state reaches it when the window polls. It may also carry key
/// edges, for a player whose keys and pad must keep one order.
/// </summary>
public sealed class FakePad : IInputDevice
{
    private readonly List<(ControlId Control, bool Down, double Age)> m_Queue = new(256);
    private bool? m_Plug;

    public FakePad(int index = 0, string name = "Fake Pad")
    {
        Index = index;
        Name = name;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>How many times the snapshot polled this device.</summary>
    public int Polls { get; private set; }

    /// <summary>The pad's own control <paramref name="control"/>.</summary>
    public ControlId this[PadControl control] => ControlId.OfPad(Index, control);

    public void Plug() => m_Plug = true;

    public void Pull() => m_Plug = false;

    public void Press(PadControl control, double age = 0) => Queue(this[control], true, age);

    public void Release(PadControl control, double age = 0) => Queue(this[control], false, age);

    /// <summary>Queues any edge (a pad control or a key) for the next poll.</summary>
    public void Queue(ControlId control, bool down, double age = 0) => m_Queue.Add((control, down, age));

    public void Poll(InputSnapshot input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Polls++;
        if (m_Plug == true)
        {
            input.ConnectPad(Index, Name);
        }

        foreach (var (control, down, age) in m_Queue)
        {
            if (down)
            {
                input.Press(control, age);
            }
            else
            {
                input.Release(control, age);
            }
        }

        m_Queue.Clear();
        if (m_Plug == false)
        {
            input.DisconnectPad(Index);
        }

        m_Plug = null;
    }
}
