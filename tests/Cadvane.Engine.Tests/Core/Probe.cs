/*
 * Gives lifecycle tests a component that appends its tag and the step's name to one static list,
 * so the order of steps across several probes can be read in a single place. The list outlives a
 * test, so a test that compares it whole has to clear it first.
 */
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Tests.Core;

/// <summary>Records every lifecycle step it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public static readonly List<string> Journal = new();

    [Authored]
    private string m_Tag = "?";

    [Authored]
    private SceneObject? m_Target;

    [Authored]
    public Probe? Peer;

    [Authored]
    private AuthoredEvent m_OnPoke = new();

    [Authored]
    private float[] m_Numbers = Array.Empty<float>();

    public int RuntimeCounter;

    public event Action? Poked;

    public string Tag => m_Tag;

    public SceneObject? Target => m_Target;

    public AuthoredEvent OnPoke => m_OnPoke;

    public float[] Numbers => m_Numbers;

    public bool HasPokedSubscribers => Poked is not null;

    /// <summary>
    /// The journal entry is written before the event is raised, so whatever subscribers journal
    /// comes after it; with no subscribers only the entry is made.
    /// </summary>
    public void Poke()
    {
        Journal.Add($"{m_Tag}.Poke");
        Poked?.Invoke();
    }

    public void Fire() => m_OnPoke.Invoke();

    protected override void OnCreated() => Journal.Add($"{m_Tag}.Created");

    protected override void OnActivated() => Journal.Add($"{m_Tag}.Activated");

    protected override void OnFirstFrame() => Journal.Add($"{m_Tag}.FirstFrame");

    protected override void OnFrame() => Journal.Add($"{m_Tag}.Frame");

    protected override void OnLateFrame() => Journal.Add($"{m_Tag}.Late");

    protected override void OnDeactivated() => Journal.Add($"{m_Tag}.Deactivated");

    protected override void OnDestroyed() => Journal.Add($"{m_Tag}.Destroyed");

    protected override void OnQuit() => Journal.Add($"{m_Tag}.Quit");
}
