using Cadvane.Engine.Core;

namespace Cadvane.Rhythm.Services;

/// <summary>
/// The global registry of single services: a component registers itself under its exact type and
/// a numeric ID, others look it up by the same pair. The registry lives on a scene object of its
/// own, found in the loaded scenes or created (and then kept across scene loads) on first use.
/// Entries are plain references: a destroyed service still counts as present for lookups.
/// </summary>
public class Toolbox : Component
{
    // Per thread, as the world is: each thread's world has its own registry.
    [ThreadStatic]
    private static bool _shuttingDown;
    [ThreadStatic]
    private static object? _lock;
    [ThreadStatic]
    private static Toolbox? _instance;

    private Dictionary<Type, Dictionary<uint, object?>> m_Dictionary = new();

    /// <summary>The registry, found or created on demand; none (with a warning) while the application quits.</summary>
    public static Toolbox? Instance
    {
        get
        {
            if (_shuttingDown)
            {
                World.Current.Log.Warning("[Singleton] Instance '" + typeof(Toolbox).FullName + "' already destroyed. Returning null.");
                return null;
            }

            lock (_lock ??= new object())
            {
                if (!IsLive(_instance))
                {
                    _instance = World.Current.FindFirst<Toolbox>();
                }

                if (_instance is null)
                {
                    var owner = World.Current.Create(typeof(Toolbox).FullName + " (Singleton)");
                    _instance = owner.Add<Toolbox>();
                    owner.KeepAcrossSceneLoads();
                }

                return _instance;
            }
        }
    }

    /// <summary>Registers <paramref name="obj"/> under (T, <paramref name="id"/>) unless that pair is taken by a live service.</summary>
    public static void Set<T>(T obj, uint id)
        where T : class
    {
        var registry = Instance;
        if (registry is null)
        {
            return;
        }

        var map = registry.m_Dictionary;
        if (!map.TryGetValue(typeof(T), out var entries))
        {
            map.Add(typeof(T), new Dictionary<uint, object?> { [id] = obj });
            return;
        }

        // A service destroyed since it registered (its scene reloaded under a kept registry)
        // leaves its pair free, so the service made with the reloaded scene takes it over.
        if (entries.TryGetValue(id, out var existing) && existing is not null && !IsDestroyed(existing))
        {
            World.Current.Log.Warning(Describe<T>(id, " already exist!"), obj);
            return;
        }

        entries[id] = obj;
    }

    /// <summary>The service registered under (T, <paramref name="id"/>); none, with a warning, when the pair was never registered.</summary>
    public static T? Get<T>(uint id)
        where T : class
    {
        var registry = Instance;
        if (registry is null)
        {
            return null;
        }

        var entries = EntriesOf<T>(registry.m_Dictionary);
        if (entries is not null && entries.TryGetValue(id, out var value))
        {
            return value as T;
        }

        World.Current.Log.Warning(Describe<T>(id, " doesn't exist! Typo?"));
        return null;
    }

    [ResetOnWorldStart]
    private static void ResetShared()
    {
        _shuttingDown = false;
        _lock = new object();
        _instance = null;
    }

    protected override void OnCreated()
    {
        m_Dictionary = new Dictionary<Type, Dictionary<uint, object?>>();
    }

    protected override void OnQuit()
    {
        _shuttingDown = true;
    }

    protected override void OnDestroyed()
    {
        _shuttingDown = false;
    }

    /// <summary>
    /// T's map of IDs in <paramref name="map"/>. The last one found is kept per type: a type's map,
    /// once made, stays for the life of the registry map that holds it, so only a new registry map
    /// (a new registry) needs the type looked up again.
    /// </summary>
    private static Dictionary<uint, object?>? EntriesOf<T>(Dictionary<Type, Dictionary<uint, object?>> map)
        where T : class
    {
        if (ReferenceEquals(Found<T>.s_In, map))
        {
            return Found<T>.s_Entries;
        }

        if (!map.TryGetValue(typeof(T), out var entries))
        {
            return null;
        }

        Found<T>.s_In = map;
        Found<T>.s_Entries = entries;
        return entries;
    }

    private static bool IsDestroyed(object value) => value is EngineObject engineObject && !engineObject.IsAlive;

    private static string Describe<T>(uint id, string ending) =>
        "[Toolbox] Global component of type <" + typeof(T).Name + "> ID \"" + id + "\"" + ending;

    /// <summary>The map of IDs last found for type T, and the registry map it was found in.</summary>
    private static class Found<T>
    {
        [ThreadStatic]
        public static Dictionary<Type, Dictionary<uint, object?>>? s_In;
        [ThreadStatic]
        public static Dictionary<uint, object?>? s_Entries;
    }
}
