/*
 * Each new World calls RunAll from its constructor, after becoming World.Current, so the routines
 * already see the new world. Assemblies loaded since the last call are scanned first; then the
 * whole accumulated list runs, not just the new finds.
 */
using System.Reflection;

namespace Cadvane.Engine.Core;

/// <summary>
/// Finds the static reset routines ([ResetOnWorldStart]) of every loaded assembly that uses the
/// engine, once per assembly, and runs them all: the start of an application puts shared state back.
/// </summary>
internal static class SharedStateReset
{
    /// <summary>
    /// Also the lock for both collections, since worlds may be built on several threads at once.
    /// </summary>
    private static readonly HashSet<Assembly> s_ScannedAssemblies = new();
    private static readonly List<MethodInfo> s_ResetRoutines = new();

    public static void RunAll()
    {
        lock (s_ScannedAssemblies)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                // Add comes before References, so an assembly that doesn't use the engine is also
                // remembered and its references are read only once.
                if (assembly.IsDynamic || !s_ScannedAssemblies.Add(assembly) || !References(assembly))
                {
                    continue;
                }

                foreach (var type in SafeTypes(assembly))
                {
                    foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Reflection cannot invoke a method of an open generic type, so those are
                        // left out.
                        if (m.IsDefined(typeof(ResetOnWorldStartAttribute)) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                        {
                            s_ResetRoutines.Add(m);
                        }
                    }
                }
            }

            foreach (var m in s_ResetRoutines)
            {
                m.Invoke(null, null);
            }
        }
    }

    private static bool References(Assembly assembly)
    {
        var engine = typeof(World).Assembly;
        if (assembly == engine)
        {
            return true;
        }

        var engineName = engine.GetName().Name;
        // Only direct references count, matched by simple name whatever the version.
        return assembly.GetReferencedAssemblies().Any(a => a.Name == engineName);
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Types holds null for each type that failed to load; the rest are still scanned.
            return ex.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
