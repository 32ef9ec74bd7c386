/*
 * Passes the component's OnQuit call on to Heard, and does nothing while Heard is null.
 */
using Cadvane.Engine.Core;

namespace Cadvane.Desktop.Probe;

/// <summary>Notes the application-quit moment.</summary>
internal sealed class QuitListener : Component
{
    public Action? Heard { get; set; }

    protected override void OnQuit() => Heard?.Invoke();
}
