/*
 * Resolves a method name on a target by reflection once, at construction, and keeps a delegate, so
 * a wrong name throws at binding time; calls do nothing once the target is destroyed.
 */
using System.Reflection;

namespace Cadvane.Engine.Core;

/// <summary>One binding of an authored event: a target object and one of its no-argument operations.</summary>
public sealed class AuthoredBinding
{
    private readonly Action m_Call;

    public AuthoredBinding(EngineObject target, string operation)
    {
        Target = target;
        Operation = operation;
        var method = FindOperation(target.GetType(), operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}' without arguments.");
        m_Call = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
    }

    public EngineObject Target { get; }

    public string Operation { get; }

    internal void Invoke()
    {
        if (Target.IsAlive)
        {
            m_Call();
        }
    }

    /// <summary>
    /// Searches one level at a time because reflection on a derived type leaves out its bases'
    /// private methods. The most derived match wins; a method that returns a value is passed over.
    /// </summary>
    private static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }
}
