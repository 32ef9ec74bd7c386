using System.Runtime.InteropServices;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// Finds this process's own top-level window on an X display: the window library does not give
/// its id, but it marks its windows with the process id and gives them the title.
/// </summary>
internal static unsafe class X11Windows
{
    private const string c_X11 = "libX11.so.6";
    private const nint c_Cardinal = 6;

    /// <summary>The id of the window titled <paramref name="title"/> that belongs to this process, or 0.</summary>
    public static nint FindOwn(nint display, string title)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        return pidAtom == 0 ? 0 : Search(display, XDefaultRootWindow(display), pidAtom, title, 0);
    }

    private static nint Search(nint display, nint window, nint pidAtom, string title, int depth)
    {
        // Top-level windows sit under the root, or one or two levels down inside a window manager's frames.
        if (depth > 3 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                if (IsOwn(display, child, pidAtom, title))
                {
                    return child;
                }
            }

            for (var i = 0; i < count; i++)
            {
                var found = Search(display, children[i], pidAtom, title, depth + 1);
                if (found != 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            if (children != null)
            {
                XFree(children);
            }
        }
    }

    private static bool IsOwn(nint display, nint window, nint pidAtom, string title)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, c_Cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == null)
        {
            return false;
        }

        // Format-32 properties come as longs.
        var pid = format == 32 && items == 1 ? *(long*)data : -1;
        XFree(data);
        if (pid != Environment.ProcessId)
        {
            return false;
        }

        if (XFetchName(display, window, out var name) == 0 || name == null)
        {
            return false;
        }

        var matches = Marshal.PtrToStringUTF8((nint)name) == title;
        XFree(name);
        return matches;
    }

    [DllImport(c_X11)]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport(c_X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(c_X11)]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [DllImport(c_X11)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [DllImport(c_X11)]
    private static extern int XFetchName(nint display, nint window, out byte* name);

    [DllImport(c_X11)]
    private static extern int XFree(void* data);
}
