namespace Cadvane.Engine.Core;

/// <summary>The world's step lists a component is in: due its first frame, due per-frame steps, due late steps.</summary>
[Flags]
internal enum StepLists : byte
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    LateFrame = 4,
}
