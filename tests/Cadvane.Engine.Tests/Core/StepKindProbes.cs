using Cadvane.Engine.Core;

namespace Cadvane.Engine.Tests.Core;

/// <summary>Overrides only the per-frame step.</summary>
internal class FrameOnly : Component
{
    public static readonly List<string> Journal = new();

    protected override void OnFirstFrame() => Journal.Add($"{GetType().Name}.FirstFrame");

    protected override void OnFrame() => Journal.Add($"{GetType().Name}.Frame");
}

/// <summary>Inherits its per-frame step without overriding anything.</summary>
internal sealed class InheritsFrame : FrameOnly
{
}

/// <summary>Overrides only the late step.</summary>
internal sealed class LateOnly : Component
{
    protected override void OnLateFrame() => FrameOnly.Journal.Add($"{GetType().Name}.Late");
}

/// <summary>Overrides no step at all.</summary>
internal sealed class Idle : Component
{
    protected override void OnFirstFrame() => FrameOnly.Journal.Add($"{GetType().Name}.FirstFrame");
}
