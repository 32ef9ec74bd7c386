namespace Cadvane.Engine.Core;

/// <summary>
/// An event whose reactions are authored content: bindings invoked in the order they were made.
/// Copying a template copies the bindings, remapped into the copy.
/// </summary>
public sealed class AuthoredEvent
{
    private readonly List<AuthoredBinding> m_Bindings = new();

    public IReadOnlyList<AuthoredBinding> Bindings => m_Bindings;

    public AuthoredEvent Bind(EngineObject target, string operation)
    {
        m_Bindings.Add(new AuthoredBinding(target, operation));
        return this;
    }

    public void Invoke()
    {
        for (var i = 0; i < m_Bindings.Count; i++)
        {
            m_Bindings[i].Invoke();
        }
    }
}
