namespace Cadvane.Engine.Core;

/// <summary>
/// Marks a field as an authored setting: scene builders and data files set it, and copying a
/// template copies it (remapping references into the copied hierarchy).
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
}
