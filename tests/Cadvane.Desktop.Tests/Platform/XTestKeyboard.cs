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
    public static XTestKeyboard On(string displayLine) => new(XDisplay.Open(displayLine));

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

    [DllImport(c_X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(c_X11)]
    private static extern int XFlush(nint display);

    [DllImport(c_X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XStringToKeysym([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(c_X11)]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(c_XTest)]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
