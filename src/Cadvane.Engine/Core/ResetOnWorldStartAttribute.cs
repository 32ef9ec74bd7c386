namespace Cadvane.Engine.Core;

/// <summary>
/// Marks a static, parameterless method that puts a class's shared state back to its initial
/// values. Every new <see cref="World"/> runs these, the way an application load would.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnWorldStartAttribute : Attribute
{
}
