using System.Diagnostics;
using System.Runtime.InteropServices;
using Cadvane.Engine.Input;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// Stamps the window's key presses and releases with the moment they reach the process, so a
/// press is judged when it happened rather than when the loop next polled (which may be after a
/// sleep that woke late, or after a drawn frame). A thread of its own holds a second connection to
/// the X display, listens to the game window's key events and queues, per key code, the monotonic
/// time of each press and release in order (a held key's repeated presses are left out). The loop
/// still takes its input from the window library; for each edge it found it takes the next stamp
/// of that key and kind here, so a press, release and press between two polls each get their own.
///
/// Only where the display speaks X11: elsewhere <see cref="TryStart"/> gives none and edges are
/// judged at the poll, as before.
/// </summary>
internal sealed unsafe class KeyArrivalStamps : IKeyEdgeAges, IDisposable
{
    private const string c_X11 = "libX11.so.6";
    private const int c_KeyPress = 2;
    private const int c_KeyRelease = 3;
    private const nint c_KeyMasks = 1 | 2;

    // Offsets in a 64-bit X key event: its type, then after serial, flag, display and three
    // windows and the server time, four coordinates and the modifier state, the key code.
    private const int c_EventBytes = 192;
    private const int c_KeyCodeOffset = 84;

    // An edge older than this was stamped for an earlier press, not this one.
    private static readonly long s_Oldest = Stopwatch.Frequency / 4;

    // How much later than the window library the listening thread may read an event.
    private static readonly long s_Late = Stopwatch.Frequency / 50;

    private readonly nint m_Display;
    private readonly byte[] m_CodeOf;
    // Per key code and kind (0 press, 1 release) a ring of stamps: the listening thread alone
    // writes the stamps and moves the heads, the loop alone moves the tails.
    private const int c_Ring = 16;
    private readonly long[] m_Stamps = new long[2 * 256 * c_Ring];
    private readonly int[] m_Heads = new int[2 * 256];
    private readonly int[] m_Tails = new int[2 * 256];
    private readonly long[] m_Taken = new long[2 * 256];
    private readonly long[] m_OwedUntil = new long[2 * 256];
    private readonly int[] m_LastType = new int[256];
    private readonly Thread m_Thread;
    private volatile bool m_Stop;

    private KeyArrivalStamps(nint display, byte[] codeOf)
    {
        m_Display = display;
        m_CodeOf = codeOf;
        m_Thread = new Thread(Listen) { IsBackground = true, Name = "Key stamps", Priority = ThreadPriority.AboveNormal };
        m_Thread.Start();
    }

    /// <summary>Starts listening to this process's window titled <paramref name="title"/>; none when there is no X display or no such window.</summary>
    public static KeyArrivalStamps? TryStart(string title)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            var window = X11Windows.FindOwn(display, title);
            if (window == 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // Held keys repeat as presses only, as the window library sees them.
            XkbSetDetectableAutoRepeat(display, 1, null);
            XSelectInput(display, window, c_KeyMasks);
            XFlush(display);
            var codeOf = new byte[Enum.GetValues<Key>().Cast<int>().Max() + 1];
            foreach (var (code, key) in KeyMap.Pairs)
            {
                var symbol = KeySymbol(code);
                if (symbol != 0 && (int)key < codeOf.Length)
                {
                    codeOf[(int)key] = XKeysymToKeycode(display, symbol);
                }
            }

            return new KeyArrivalStamps(display, codeOf);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Seconds since the press of <paramref name="key"/> found at <paramref name="now"/> reached the process; 0 when it was not stamped.</summary>
    public double PressAge(Key key, long now) => Age(key, now, 0);

    /// <summary>Seconds since the release of <paramref name="key"/> found at <paramref name="now"/> reached the process; 0 when it was not stamped.</summary>
    public double ReleaseAge(Key key, long now) => Age(key, now, 1);

    public void Dispose()
    {
        if (m_Stop)
        {
            return;
        }

        m_Stop = true;
        m_Thread.Join();
        XCloseDisplay(m_Display);
    }

    private double Age(Key key, long now, int kind)
    {
        var code = (int)key < m_CodeOf.Length && key > Key.None ? m_CodeOf[(int)key] : 0;
        if (code == 0)
        {
            return 0;
        }

        // Stamps and edges go one for one, in order. An edge found before its stamp came (the
        // listening thread may read an event a little after the window library did) owes that
        // stamp: it is dropped when it comes, so it never times a later edge; a stamp newer than
        // that little while is another edge's, and nothing is owed any more. A stamp counts only if it is newer
        // than the opposite edge last taken, recent, and not after the poll that found this edge.
        var ring = (kind * 256) + code;
        var opposite = m_Taken[((1 - kind) * 256) + code];
        var head = Volatile.Read(ref m_Heads[ring]);
        var tail = m_Tails[ring];
        if (m_OwedUntil[ring] != 0 && tail != head)
        {
            if (m_Stamps[(ring * c_Ring) + (tail % c_Ring)] <= m_OwedUntil[ring])
            {
                tail++;
            }

            m_OwedUntil[ring] = 0;
        }

        var dropped = false;
        while (tail != head)
        {
            var stamp = m_Stamps[(ring * c_Ring) + (tail % c_Ring)];
            if (stamp > now)
            {
                break;
            }

            tail++;
            if (stamp > opposite && now - stamp <= s_Oldest)
            {
                m_Tails[ring] = tail;
                m_Taken[ring] = stamp;
                return (now - stamp) / (double)Stopwatch.Frequency;
            }

            dropped = true;
        }

        // A stamp dropped as stale may have been this edge's own (from a long stall): nothing is owed then.
        m_Tails[ring] = tail;
        if (!dropped)
        {
            m_OwedUntil[ring] = now + s_Late;
        }

        return 0;
    }

    private void Stamp(uint code, int kind, long now)
    {
        // A held key's repeats come as presses only: the first press after a release is the one.
        if (kind == 0 && m_LastType[code] == c_KeyPress)
        {
            return;
        }

        m_LastType[code] = kind == 0 ? c_KeyPress : c_KeyRelease;
        var ring = (kind * 256) + (int)code;
        var head = m_Heads[ring];
        if (head - Volatile.Read(ref m_Tails[ring]) >= c_Ring)
        {
            return; // full: the loop has stopped taking stamps; edges are then judged at the poll
        }

        m_Stamps[(ring * c_Ring) + (head % c_Ring)] = now;
        Volatile.Write(ref m_Heads[ring], head + 1);
    }

    private void Listen()
    {
        var fd = XConnectionNumber(m_Display);
        var ev = stackalloc byte[c_EventBytes];
        var poll = new PollFd { Fd = fd, Events = 1 };
        while (!m_Stop)
        {
            while (XPending(m_Display) > 0)
            {
                XNextEvent(m_Display, ev);
                var now = Stopwatch.GetTimestamp();
                var type = *(int*)ev;
                var code = *(uint*)(ev + c_KeyCodeOffset);
                if (code < 256 && type == c_KeyPress)
                {
                    Stamp(code, 0, now);
                }
                else if (code < 256 && type == c_KeyRelease)
                {
                    Stamp(code, 1, now);
                }
            }

            // Wakes as soon as the server sends something, or now and then to see if it should stop.
            poll.Revents = 0;
            _ = Poll(&poll, 1, 50);
        }
    }

    // X key symbols for the window library's codes: printable ones are their (lower-case)
    // character, the rest from the X symbol table.
    private static nuint KeySymbol(int code) => code switch
    {
        >= 65 and <= 90 => (nuint)(code + 32),
        >= 32 and <= 96 => (nuint)code,
        256 => 0xff1b,
        257 => 0xff0d,
        258 => 0xff09,
        259 => 0xff08,
        262 => 0xff53,
        263 => 0xff51,
        264 => 0xff54,
        265 => 0xff52,
        _ => 0,
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport(c_X11)]
    private static extern nint XOpenDisplay(byte* name);

    [DllImport(c_X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(c_X11)]
    private static extern int XSelectInput(nint display, nint window, nint mask);

    [DllImport(c_X11)]
    private static extern int XFlush(nint display);

    [DllImport(c_X11)]
    private static extern int XPending(nint display);

    [DllImport(c_X11)]
    private static extern int XNextEvent(nint display, byte* ev);

    [DllImport(c_X11)]
    private static extern int XConnectionNumber(nint display);

    [DllImport(c_X11)]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(c_X11)]
    private static extern int XkbSetDetectableAutoRepeat(nint display, int detectable, int* supported);

    [DllImport("libc", EntryPoint = "poll")]
    private static extern int Poll(PollFd* fds, nuint count, int timeout);
}
