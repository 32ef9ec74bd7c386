using System.Runtime.InteropServices;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>Opens, from the test process, the virtual screen named by a probe's "display &lt;display&gt; [&lt;authority file&gt;]" line.</summary>
internal static class XDisplay
{
    public const string X11 = "libX11.so.6";

    // Kept alive for as long as the process runs: the display library calls it on any protocol error.
    private static readonly ErrorHandler s_Handler = (_, _) => 0;
    private static int s_HandlerSet;

    private delegate int ErrorHandler(nint display, nint error);

    /// <summary>The open display; a display that cannot be opened fails the test.</summary>
    public static nint Open(string displayLine)
    {
        var parts = displayLine.Split(' ');
        if (parts.Length > 2 && parts[2].Length > 0)
        {
            // The display library reads the native environment, which the runtime's copy does not change.
            _ = SetEnv("XAUTHORITY", parts[2], 1);
        }

        // A protocol error (a grab outside the screen, say) must not end the test process, as the library's own handler does.
        if (Interlocked.Exchange(ref s_HandlerSet, 1) == 0)
        {
            _ = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(s_Handler));
        }

        var display = XOpenDisplay(parts[1]);
        Assert.True(display != 0, $"Could not open display {parts[1]}.");
        return display;
    }

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(nint handler);

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.LPStr)] string value, int overwrite);
}
