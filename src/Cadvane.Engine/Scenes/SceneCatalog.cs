using Cadvane.Engine.Core;

namespace Cadvane.Engine.Scenes;

/// <summary>
/// The scenes the game knows, each registered by name with a builder; the build index is the
/// order of registration. A load is requested at any time and carried out at the start of the
/// next frame: the old scene's objects are destroyed, the unload is announced, then the new
/// scene is built and all its creation steps run before any first-frame step.
/// </summary>
public sealed class SceneCatalog
{
    private readonly World m_World;
    private readonly List<(string Name, Action<World> Build)> m_Entries = new();
    private int m_PendingIndex = -1;

    internal SceneCatalog(World world)
    {
        m_World = world;
        Active = new Scene(string.Empty, -1);
        Persistent = new Scene("KeepAcrossSceneLoads", -1);
    }

    /// <summary>Raised after a scene's objects were destroyed, with the scene that went away.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene Active { get; private set; }

    /// <summary>The home of objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public int Count => m_Entries.Count;

    public bool IsLoadPending => m_PendingIndex >= 0;

    /// <summary>Registers a scene; returns its build index.</summary>
    public int Register(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new InvalidOperationException($"A scene named '{name}' is registered already.");
        }

        m_Entries.Add((name, build));
        return m_Entries.Count - 1;
    }

    public int IndexOf(string name) => m_Entries.FindIndex(e => e.Name == name);

    /// <summary>Asks for a scene by name; false (with an error line) when no such scene exists.</summary>
    public bool Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            m_World.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return false;
        }

        m_PendingIndex = index;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= m_Entries.Count)
        {
            m_World.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered.");
            return false;
        }

        m_PendingIndex = buildIndex;
        return true;
    }

    /// <summary>Carries out a requested load now (the world does this at the start of a frame).</summary>
    public void ApplyPendingLoad()
    {
        if (m_PendingIndex < 0)
        {
            return;
        }

        var index = m_PendingIndex;
        m_PendingIndex = -1;
        var old = Active;
        m_World.DestroySceneObjects(old);
        SceneUnloaded?.Invoke(old);

        var (name, build) = m_Entries[index];
        Active = new Scene(name, index);
        using (m_World.BeginBuild())
        {
            build(m_World);
        }
    }
}
