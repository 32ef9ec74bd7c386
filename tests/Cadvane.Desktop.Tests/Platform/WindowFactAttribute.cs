namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// A test that opens a real window in a virtual screen. It is never skipped: where xvfb-run or
/// another desktop test program is missing, the test fails and names the package to install.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
}
