namespace Cadvane.Engine.Core;

/// <summary>Which of the repeating steps a component type overrides, found once per type.</summary>
[Flags]
internal enum StepKinds
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
}
