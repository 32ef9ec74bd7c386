using Cadvane.Engine.Scenes;

namespace Cadvane.Engine.Core;

/// <summary>
/// A scene object: a name, a placement in a hierarchy, an active flag and the components on it.
/// Templates are inert scene objects that only serve as the source of copies.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy;
    private Scene? m_Home;
    private int m_Layer;

    internal SceneObject(World world, string name, Scene home, bool isTemplate)
    {
        World = world;
        Name = name;
        m_Home = home;
        IsTemplate = isTemplate;
        Placement = new Placement(this);
        m_ActiveInHierarchy = !isTemplate;
    }

    public World World { get; }

    /// <summary>The physics layer, 0 to 31, that layer masks of ray casts select.</summary>
    public int Layer
    {
        get => m_Layer;
        set => m_Layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
    }

    public Placement Placement { get; }

    /// <summary>Templates never run: they are copied, never updated.</summary>
    public bool IsTemplate { get; }

    public bool IsSelfActive => m_ActiveSelf;

    /// <summary>Active itself and every parent active (never for a template or a destroyed object).</summary>
    public bool IsActive => m_ActiveInHierarchy;

    public IReadOnlyList<Component> Components => m_Components;

    /// <summary>The scene this object belongs to (the scene of its root object).</summary>
    public Scene Scene
    {
        get
        {
            var root = this;
            while (root.Placement.Parent is not null)
            {
                root = root.Placement.Parent.Owner;
            }

            return root.m_Home!;
        }
    }

    public void Activate() => SetActiveSelf(true);

    public void Deactivate() => SetActiveSelf(false);

    public void SetActiveSelf(bool active)
    {
        if (!IsAlive || m_ActiveSelf == active)
        {
            return;
        }

        m_ActiveSelf = active;
        RefreshActivity();
    }

    /// <summary>Marks the object's root so that it survives scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = this;
        while (root.Placement.Parent is not null)
        {
            root = root.Placement.Parent.Owner;
        }

        root.m_Home = World.Scenes.Persistent;
    }

    public T Add<T>()
        where T : Component, new() => (T)Add(new T());

    /// <summary>Adds a component and sets its authored values before its creation step runs.</summary>
    public T Add<T>(Action<T> author)
        where T : Component, new()
    {
        using var build = World.BeginBuild();
        var component = Add<T>();
        author(component);
        return component;
    }

    public Component Add(Type componentType)
    {
        if (!typeof(Component).IsAssignableFrom(componentType))
        {
            throw new ArgumentException($"{componentType} is not a component.", nameof(componentType));
        }

        return Add((Component)Activator.CreateInstance(componentType, nonPublic: true)!);
    }

    private Component Add(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        component.Attach(this);
        m_Components.Add(component);
        if (!IsTemplate)
        {
            World.Register(component);
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (or derived) on this object.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (var c in m_Components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component)
        where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>This object's component of type T, else the first one found depth-first among its children.</summary>
    public T? GetInChildren<T>()
        where T : class
    {
        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        // By index: the children list is seen through an interface, whose enumerator would be allocated.
        var children = Placement.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public void Destroy() => World.DestroyObject(this);

    internal void RemoveComponent(Component component) => m_Components.Remove(component);

    internal void OnParentChanged() => RefreshActivity();

    internal void RefreshActivity()
    {
        var parent = Placement.Parent;
        var now = IsAlive && !IsTemplate && m_ActiveSelf && (parent is null || parent.Owner.m_ActiveInHierarchy);
        if (now == m_ActiveInHierarchy)
        {
            // Children depend only on this object's state, which did not change.
            return;
        }

        m_ActiveInHierarchy = now;
        for (var i = 0; i < m_Components.Count; i++)
        {
            var c = m_Components[i];
            if (now)
            {
                c.RunActivated();
            }
            else
            {
                c.RunDeactivated();
            }
        }

        for (var i = 0; i < Placement.Children.Count; i++)
        {
            Placement.Children[i].Owner.RefreshActivity();
        }
    }

    internal void ForceInactive()
    {
        if (m_ActiveInHierarchy)
        {
            m_ActiveInHierarchy = false;
            foreach (var c in m_Components)
            {
                c.RunDeactivated();
            }
        }
    }
}
