namespace Cadvane.Engine.Input;

/// <summary>
/// A source of edges the world reads at the start of every frame: a pad, a scripted device in a
/// test. It writes what happened since its last poll into the snapshot (presses and releases with
/// their ages, pads plugged in or pulled out) and must allocate nothing in steady state.
/// </summary>
public interface IInputDevice
{
    void Poll(InputSnapshot input);
}
