namespace Cadvane.Desktop.Tests.Platform;

/// <summary>A test that opens a real window in a virtual screen; skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!ProbeProcess.HasVirtualScreen)
        {
            Skip = "xvfb-run is not installed: no virtual screen to open a window in (see .ci/desktop-deps).";
        }
    }
}
