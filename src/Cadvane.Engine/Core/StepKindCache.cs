using System.Collections.Concurrent;
using System.Reflection;

namespace Cadvane.Engine.Core;

/// <summary>
/// Finds, once per component type, which repeating steps it overrides: a type that keeps the
/// base's empty per-frame or late step never needs to be called for it.
/// </summary>
internal static class StepKindCache
{
    private static readonly ConcurrentDictionary<Type, StepKinds> s_Kinds = new();

    public static StepKinds For(Type type) => s_Kinds.GetOrAdd(type, Find);

    private static StepKinds Find(Type type)
    {
        var kinds = StepKinds.None;
        if (Overrides(type, "OnFrame"))
        {
            kinds |= StepKinds.Frame;
        }

        if (Overrides(type, "OnLateFrame"))
        {
            kinds |= StepKinds.LateFrame;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
