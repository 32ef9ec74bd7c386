using Cadvane.Engine.Core;

namespace Cadvane.Engine.Tests.Core;

/// <summary>
/// A component that writes its lifecycle steps into a shared journal and, on request, does
/// something once inside its next first-frame, per-frame or late step.
/// </summary>
internal class Stagehand : Component
{
    public static readonly List<string> Journal = new();

    public string Tag { get; set; } = "?";

    public Action? InFirstFrame { get; set; }

    public Action? InFrame { get; set; }

    public Action? InLate { get; set; }

    protected override void OnCreated() => Journal.Add($"{Tag}.Created");

    protected override void OnActivated() => Journal.Add($"{Tag}.Activated");

    protected override void OnFirstFrame() => Step("FirstFrame", InFirstFrame, a => InFirstFrame = a);

    protected override void OnFrame() => Step("Frame", InFrame, a => InFrame = a);

    protected override void OnLateFrame() => Step("Late", InLate, a => InLate = a);

    protected override void OnDeactivated() => Journal.Add($"{Tag}.Deactivated");

    protected override void OnDestroyed() => Journal.Add($"{Tag}.Destroyed");

    private void Step(string step, Action? once, Action<Action?> clear)
    {
        Journal.Add($"{Tag}.{step}");
        clear(null);
        once?.Invoke();
    }
}
