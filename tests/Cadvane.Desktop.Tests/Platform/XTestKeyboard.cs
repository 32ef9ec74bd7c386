using System.Runtime.InteropServices;

namespace Cadvane.Desktop.Tests.Platform;

/// <summary>
/// Sends real X11 key events from the test process itself, through the display's test extension
/// (what xdotool uses too), so a press leaves at the moment the test asks, without waking another
/// process first.
/// </summary>
internal sealed class XTestKeyboard : IDisposable
{
    private const string c_X11 = "libX11.so.6";
    private const string c_XTest = "libXtst.so.6";

    private readonly nint m_Display;

    private XTestKeyboard(nint display) => m_Display = display;

    /// <summary>Opens the screen named by a "display &lt;display&gt; [&lt;authority file&gt;]" line.</summary>
    public static XTestKeyboard On(string displayLine)
    {
        var parts = displayLine.Split(' ');
        if (parts.Length > 2 && parts[2].Length > 0)
        {
            // The display library reads the native environment, which the runtime's copy does not change.
            _ = SetEnv("XAUTHORITY", parts[2], 1);
        }

        var display = XOpenDisplay(parts[1]);
        return display == 0 ? throw new InvalidOperationException($"Could not open display {parts[1]}.") : new XTestKeyboard(display);
    }

    /// <summary>The key code of a key symbol name such as "d".</summary>
    public uint Code(string key) => XKeysymToKeycode(m_Display, XStringToKeysym(key));

    public void Press(uint code) => Send(code, true);

    public void Release(uint code) => Send(code, false);

    public void Dispose() => XCloseDisplay(m_Display);

    private void Send(uint code, bool down)
    {
        XTestFakeKeyEvent(m_Display, code, down ? 1 : 0, 0);
        XFlush(m_Display);
    }

    [DllImport(c_X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(c_X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(c_X11)]
    private static extern int XFlush(nint display);

    [DllImport(c_X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XStringToKeysym([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(c_X11)]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.LPStr)] string value, int overwrite);

    [DllImport(c_XTest)]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
