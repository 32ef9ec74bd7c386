namespace Cadvane.Engine.Core;

/// <summary>While open, components added get their creation step only when the outermost scope closes.</summary>
public readonly struct BuildScope : IDisposable
{
    private readonly World m_World;

    internal BuildScope(World world)
    {
        m_World = world;
    }

    public void Dispose() => m_World.EndBuild();
}
