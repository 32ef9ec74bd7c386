using System.Globalization;
using System.Numerics;
using System.Text;
using Cadvane.Engine.Core;
using Cadvane.Engine.Scenes;

namespace Cadvane.Rhythm.Services;

/// <summary>
/// Keeps deactivated copies of templates for reuse, one last-in-first-out stack per template
/// (keyed by the template's instance ID). Reached only through the static operations, which find
/// or create the current pool; a derived pool can replace the protected steps.
/// </summary>
public class PoolManager : Component
{
    private static readonly CompositeFormat s_UnknownObject = CompositeFormat.Parse("Can't find the object {0} with instance ID {1}");

    [ThreadStatic]
    private static PoolManager? s_Instance;

    private readonly Dictionary<int, Stack<SceneObject>> m_ObjectPool = new();
    private readonly Dictionary<int, int> m_InstantiatedObjects = new();
    private readonly Action<Scene> m_OnSceneUnloaded;

    public PoolManager()
    {
        m_OnSceneUnloaded = SceneUnloaded;
    }

    /// <summary>The current pool: the registered one, else one found in the loaded scenes, else a new "Pool Manager".</summary>
    public static PoolManager Instance
    {
        get
        {
            if (IsLive(s_Instance))
            {
                return s_Instance;
            }

            s_Instance = World.Current.FindFirst<PoolManager>();
            if (s_Instance is null)
            {
                s_Instance = World.Current.Create("Pool Manager").Add<PoolManager>();
            }

            return s_Instance;
        }
    }

    public static SceneObject Instantiate(SceneObject original) =>
        Instance.InstantiateInternal(original, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>
    /// A copy at <paramref name="parent"/>'s position with the template's own rotation, under that parent.
    /// Without a parent the error is logged and the copy is placed at the origin, at the root.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Placement? parent)
    {
        var pool = Instance;
        if (parent is null)
        {
            pool.Log.Error($"A parent must be given to place a copy of '{original.Name}' under; the copy is placed at the root.", original);
            return pool.InstantiateInternal(original, Vector3.Zero, original.Placement.Rotation, null);
        }

        return pool.InstantiateInternal(original, parent.Position, original.Placement.Rotation, parent);
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) =>
        Instance.InstantiateInternal(original, position, rotation, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Placement? parent) =>
        Instance.InstantiateInternal(original, position, rotation, parent);

    /// <summary>True while the pool records <paramref name="instantiatedObject"/> as handed out.</summary>
    public static bool HasObject(SceneObject instantiatedObject) => Instance.HasObjectInternal(instantiatedObject);

    /// <summary>Lists the copies of <paramref name="original"/> now waiting, most recently handed back first.</summary>
    public static int GetObjectsFromPool(SceneObject original, ref SceneObject[] objects) =>
        Instance.GetObjectsFromPoolInternal(original.InstanceId, ref objects);

    /// <summary>As the other overload, with a flag per copy telling whether it is recorded as handed out.</summary>
    public static int GetObjectsFromPool(SceneObject original, ref SceneObject[] objects, ref bool[] active) =>
        Instance.GetObjectsFromPoolInternal(original.InstanceId, ref objects, ref active);

    /// <summary>Hands a copy back to the pool of its template.</summary>
    public static void Destroy(SceneObject instantiatedObject) => Destroy(instantiatedObject, false);

    /// <summary>Hands a copy back; with <paramref name="force"/>, an object the pool did not hand out is destroyed instead.</summary>
    public static void Destroy(SceneObject instantiatedObject, bool force)
    {
        var pool = Instance;
        if (!IsLive(pool))
        {
            return;
        }

        if (!force || pool.HasObjectInternal(instantiatedObject))
        {
            pool.DestroyInternal(instantiatedObject);
        }
        else
        {
            instantiatedObject.Destroy();
        }
    }

    [ResetOnWorldStart]
    private static void ResetShared() => s_Instance = null;

    protected virtual SceneObject InstantiateInternal(SceneObject original, Vector3 position, Quaternion rotation, Placement? parent)
    {
        var key = original.InstanceId;
        var copy = ObjectFromPool(key, position, rotation, parent);
        if (copy is null)
        {
            copy = World.Copy(original, position, rotation, parent);
            m_InstantiatedObjects[copy.InstanceId] = key;
            return copy;
        }

        var placement = copy.Placement;
        placement.Position = position;
        placement.Rotation = rotation;
        placement.SetParent(parent);
        return copy;
    }

    /// <summary>The most recently handed-back live copy of the template, placed and activated; none when no copy waits.</summary>
    protected virtual SceneObject? ObjectFromPool(int originalInstanceID, Vector3 position, Quaternion rotation, Placement? parent)
    {
        if (!m_ObjectPool.TryGetValue(originalInstanceID, out var stack))
        {
            return null;
        }

        SceneObject copy;
        do
        {
            if (stack.Count == 0)
            {
                return null;
            }

            // Copies die while waiting when the engine destroys them (their scene went away).
            copy = stack.Pop();
        }
        while (!copy.IsAlive);

        var placement = copy.Placement;
        placement.Position = position;
        placement.Rotation = rotation;
        placement.SetParent(parent);
        copy.Activate();
        m_InstantiatedObjects[copy.InstanceId] = originalInstanceID;
        return copy;
    }

    protected virtual int GetObjectsFromPoolInternal(int originalInstanceID, ref SceneObject[] objects)
    {
        if (!m_ObjectPool.TryGetValue(originalInstanceID, out var stack))
        {
            return 0;
        }

        var count = stack.Count;
        if (objects.Length < count)
        {
            Array.Resize(ref objects, count);
        }

        // A stack copies out top first: the most recently handed-back copy lands at index 0.
        stack.CopyTo(objects, 0);
        return count;
    }

    protected virtual int GetObjectsFromPoolInternal(int originalInstanceID, ref SceneObject[] objects, ref bool[] active)
    {
        var count = GetObjectsFromPoolInternal(originalInstanceID, ref objects);
        if (count == 0)
        {
            return 0;
        }

        if (active.Length < count)
        {
            Array.Resize(ref active, count);
        }

        for (var i = 0; i < count; i++)
        {
            active[i] = m_InstantiatedObjects.ContainsKey(objects[i].InstanceId);
        }

        return count;
    }

    protected override void OnActivated()
    {
        if (!IsLive(s_Instance) || ReferenceEquals(s_Instance, this))
        {
            s_Instance = this;
            World.Scenes.SceneUnloaded -= m_OnSceneUnloaded;
        }
    }

    // Listening only while disabled: a pool that goes away with its scene is disabled first and
    // so hears the unload that follows.
    protected override void OnDeactivated()
    {
        World.Scenes.SceneUnloaded -= m_OnSceneUnloaded;
        World.Scenes.SceneUnloaded += m_OnSceneUnloaded;
    }

    private bool HasObjectInternal(SceneObject instantiatedObject) =>
        m_InstantiatedObjects.ContainsKey(instantiatedObject.InstanceId);

    private void DestroyInternal(SceneObject instantiatedObject)
    {
        if (!m_InstantiatedObjects.Remove(instantiatedObject.InstanceId, out var originalInstanceID))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, s_UnknownObject, instantiatedObject.Name, instantiatedObject.InstanceId), instantiatedObject);
            return;
        }

        // A copy destroyed by other means is only forgotten: a dead object cannot wait for reuse.
        if (instantiatedObject.IsAlive)
        {
            DestroyLocal(instantiatedObject, originalInstanceID);
        }
    }

    private void DestroyLocal(SceneObject instantiatedObject, int originalInstanceID)
    {
        instantiatedObject.Deactivate();
        instantiatedObject.Placement.SetParent(Placement);
        if (!m_ObjectPool.TryGetValue(originalInstanceID, out var stack))
        {
            stack = new Stack<SceneObject>();
            m_ObjectPool.Add(originalInstanceID, stack);
        }

        stack.Push(instantiatedObject);
    }

    private void SceneUnloaded(Scene scene)
    {
        s_Instance = null;
        World.Scenes.SceneUnloaded -= m_OnSceneUnloaded;
    }
}
