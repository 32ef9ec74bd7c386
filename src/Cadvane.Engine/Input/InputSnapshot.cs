using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Input;

/// <summary>
/// What the player does this frame: keys, pad controls, the primary mouse button, the pointer and touches.
///
/// Screen convention, the same for the pointer, touches and every screen point the engine takes:
/// positions are in pixels with the origin at the bottom-left corner of the window, x to the right
/// and y up. A movement up the screen is thus (0, 1) and to the right (1, 0), the same directions
/// that keyboard swipes use. The desktop backend converts its window coordinates into this.
///
/// Writers (the desktop backend, devices, tests) record input between frames. Every key and pad
/// edge is kept, in the order it happened, in <see cref="Edges"/>: a press, a release and a press
/// of one key before one frame are three edges, each with its own age. Beside the list, each
/// control has a state for menus and the like: a press written before a frame reads as went-down
/// and held in that frame, and stays held in later frames until its release, which reads as
/// went-up in its frame. A press and a release written before the same frame both show: went-down
/// and went-up are true and the key is no longer held. Touches are written anew for every frame.
/// At the end of each frame the world clears the edges and touches.
///
/// A writer that knows when an edge really happened (the desktop stamps key events as they reach
/// the process) gives its age: how long before the frame it happened. Whoever judges the edge
/// sets <see cref="HandledAge"/> to it while handling it, so the song time read for the judgement
/// is the time of the press, not of the poll that found it. Nothing here allocates once the edge
/// list has room for the most edges seen in one frame.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>The pads the snapshot keeps state for (indices 0 to 3).</summary>
    public const int MaxPads = 4;

    private static readonly int s_KeySlots = MaxKey() + 1;
    private static readonly int s_PadControls = Enum.GetValues<PadControl>().Length;
    private static readonly int s_Slots = s_KeySlots + (MaxPads * s_PadControls);

    private readonly bool[] m_Held = new bool[s_Slots];
    private readonly bool[] m_WentDown = new bool[s_Slots];
    private readonly bool[] m_WentUp = new bool[s_Slots];
    private readonly double[] m_EdgeAge = new double[s_Slots];
    private readonly List<Touch> m_Touches = new(16);
    private readonly List<IInputDevice> m_Devices = new(4);
    private readonly string?[] m_PadNames = new string?[MaxPads];
    private readonly char[] m_Typed = new char[64];
    private InputEdge[] m_Edges = new InputEdge[256];
    private int m_EdgeCount;
    private int m_TypedCount;
    private bool m_AnyKeyEdge;
    private bool m_DevicesPolled;

    internal InputSnapshot(World world)
    {
        World = world;
    }

    public World World { get; }

    public bool PrimaryWentDown { get; private set; }

    public bool PrimaryHeld { get; private set; }

    public bool PrimaryWentUp { get; private set; }

    /// <summary>The pointer's latest position in screen pixels (bottom-left origin, y up); kept across frames.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>This frame's touches in the order the platform listed them. Index it; it is reused every frame.</summary>
    public IReadOnlyList<Touch> Touches => m_Touches;

    /// <summary>Every key and pad edge written for this frame, oldest first (by age; equal ages in the order written).</summary>
    public ReadOnlySpan<InputEdge> Edges => m_Edges.AsSpan(0, m_EdgeCount);

    /// <summary>Counts every pad plugged in or pulled out; a watcher compares it with the count it saw last.</summary>
    public int PadChanges { get; private set; }

    /// <summary>The pad of the latest change (from 0), whether it was plugged in (true) or pulled out, and its name.</summary>
    public (int Pad, bool Connected, string Name) LastPadChange { get; private set; }

    public bool WentDown(Key key) => WentDown(ControlId.Of(key));

    public bool WentUp(Key key) => WentUp(ControlId.Of(key));

    public bool IsHeld(Key key) => IsHeld(ControlId.Of(key));

    /// <summary>Seconds before this frame that the key's latest edge happened (0 when not known).</summary>
    public double EdgeAge(Key key) => EdgeAge(ControlId.Of(key));

    /// <summary>True when the control went down this frame; a pad control on <see cref="ControlId.AnyPad"/> asks every pad.</summary>
    public bool WentDown(ControlId control) => Any(m_WentDown, control);

    public bool WentUp(ControlId control) => Any(m_WentUp, control);

    public bool IsHeld(ControlId control) => Any(m_Held, control);

    public double EdgeAge(ControlId control) => Slot(control) is var slot and >= 0 ? m_EdgeAge[slot] : 0;

    /// <summary>True while pad <paramref name="pad"/> (from 0) is plugged in.</summary>
    public bool IsPadConnected(int pad) => pad is >= 0 and < MaxPads && m_PadNames[pad] is not null;

    /// <summary>The name the system gives pad <paramref name="pad"/>, or empty when none is plugged in there.</summary>
    public string PadName(int pad) => pad is >= 0 and < MaxPads ? m_PadNames[pad] ?? string.Empty : string.Empty;

    /// <summary>Adds a device polled at the start of every frame, in the order added.</summary>
    public void AddDevice(IInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!m_Devices.Contains(device))
        {
            m_Devices.Add(device);
        }
    }

    public void RemoveDevice(IInputDevice device) => m_Devices.Remove(device);

    /// <summary>Notes pad <paramref name="pad"/> as plugged in under <paramref name="name"/>; a pad already known under that index is no change.</summary>
    public void ConnectPad(int pad, string name)
    {
        if (pad is < 0 or >= MaxPads || m_PadNames[pad] is not null)
        {
            return;
        }

        var known = string.IsNullOrWhiteSpace(name) ? $"Pad {pad + 1}" : name;
        m_PadNames[pad] = known;
        LastPadChange = (pad, true, known);
        PadChanges++;
    }

    /// <summary>Notes pad <paramref name="pad"/> as pulled out: its held controls go up (age 0) first.</summary>
    public void DisconnectPad(int pad)
    {
        if (!IsPadConnected(pad))
        {
            return;
        }

        for (var c = 0; c < s_PadControls; c++)
        {
            Release(ControlId.OfPad(pad, (PadControl)c), 0);
        }

        LastPadChange = (pad, false, m_PadNames[pad]!);
        m_PadNames[pad] = null;
        PadChanges++;
    }

    /// <summary>Records a press of a control that happened <paramref name="age"/> seconds ago; a press of a control already held (key repeat) is no new edge.</summary>
    public void Press(ControlId control, double age = 0) => Edge(control, true, age);

    /// <summary>Records a release that happened <paramref name="age"/> seconds ago; releasing a control that is not held does nothing.</summary>
    public void Release(ControlId control, double age = 0) => Edge(control, false, age);

    /// <summary>
    /// How long ago the input being handled now happened: 0 outside the handling of an edge whose
    /// age is known. Song time read for a judgement is taken that much earlier.
    /// </summary>
    public double HandledAge { get; set; }

    /// <summary>Records a key press; a press of a key already held (key repeat) is no new edge.</summary>
    public void PressKey(Key key) => PressKey(key, 0);

    /// <summary>Records a key press that happened <paramref name="age"/> seconds ago.</summary>
    public void PressKey(Key key, double age) => Edge(ControlId.Of(key), true, age);

    /// <summary>Records a key release; releasing a key that is not held does nothing.</summary>
    public void ReleaseKey(Key key) => ReleaseKey(key, 0);

    /// <summary>Records a key release that happened <paramref name="age"/> seconds ago.</summary>
    public void ReleaseKey(Key key, double age) => Edge(ControlId.Of(key), false, age);

    public void PressPrimary()
    {
        if (PrimaryHeld)
        {
            return;
        }

        PrimaryHeld = true;
        PrimaryWentDown = true;
    }

    public void ReleasePrimary()
    {
        if (!PrimaryHeld)
        {
            return;
        }

        PrimaryHeld = false;
        PrimaryWentUp = true;
    }

    /// <summary>Moves the pointer to a screen position (bottom-left origin, y up).</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Adds one touch to this frame's list (screen position, bottom-left origin, y up).</summary>
    /// <summary>The text typed this frame (letters, digits, symbols; no control characters), in order.</summary>
    public ReadOnlySpan<char> Typed => m_Typed.AsSpan(0, m_TypedCount);

    /// <summary>
    /// Who takes typed text now (a search box); null when nobody does. While it is set, one-key
    /// shortcuts of letters and digits stand aside, so typing does not trigger them.
    /// </summary>
    public object? TextOwner { get; set; }

    /// <summary>Records one typed character, given as a Unicode code point; more than a frame holds is dropped.</summary>
    public void TypeCodePoint(int codePoint)
    {
        if (codePoint < 0x20 || (codePoint >= 0x7F && codePoint < 0xA0) || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF))
        {
            return;
        }

        if (codePoint <= 0xFFFF)
        {
            if (m_TypedCount < m_Typed.Length)
            {
                m_Typed[m_TypedCount++] = (char)codePoint;
            }

            return;
        }

        if (m_TypedCount + 2 <= m_Typed.Length)
        {
            var v = codePoint - 0x10000;
            m_Typed[m_TypedCount++] = (char)(0xD800 + (v >> 10));
            m_Typed[m_TypedCount++] = (char)(0xDC00 + (v & 0x3FF));
        }
    }

    /// <summary>Records typed text, character by character.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            var point = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            TypeCodePoint(point);
        }
    }

    public void AddTouch(int fingerId, Vector2 position, TouchPhase phase) =>
        m_Touches.Add(new Touch(fingerId, position, phase));

    /// <summary>Releases every held key and the primary button, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < s_KeySlots; i++)
        {
            if (m_Held[i])
            {
                ReleaseKey((Key)i);
            }
        }

        ReleasePrimary();
    }

    /// <summary>
    /// Lets every device write what it saw since its last poll, once per frame: the world calls it at
    /// the start of every frame, and a host that reads the edges before the frame (a recorder) calls
    /// it first itself; a second call before the frame ends does nothing.
    /// </summary>
    public void PollDevices()
    {
        if (m_DevicesPolled)
        {
            return;
        }

        m_DevicesPolled = true;
        for (var i = 0; i < m_Devices.Count; i++)
        {
            m_Devices[i].Poll(this);
        }
    }

    /// <summary>Clears this frame's edges and touches; the world calls it at the end of every frame.</summary>
    internal void EndFrame()
    {
        m_DevicesPolled = false;
        if (m_AnyKeyEdge)
        {
            Array.Clear(m_WentDown);
            Array.Clear(m_WentUp);
            Array.Clear(m_EdgeAge);
            m_AnyKeyEdge = false;
            m_EdgeCount = 0;
        }

        PrimaryWentDown = false;
        PrimaryWentUp = false;
        m_TypedCount = 0;
        m_Touches.Clear();
    }

    // Ages come from another clock: anything not a sane, recent duration counts as unknown.
    private static double Age(double age) => double.IsFinite(age) && age > 0 ? Math.Min(age, 0.25) : 0;

    // The state slot of a control: keys first, then each pad's controls; -1 for none, for a pad
    // beyond the ones kept, and for the any-pad form (which asks every pad instead).
    private static int Slot(ControlId control)
    {
        if (control.IsKey)
        {
            return (int)control.Key < s_KeySlots ? (int)control.Key : -1;
        }

        if (!control.IsPad || control.Pad >= MaxPads || (int)control.Control >= s_PadControls)
        {
            return -1;
        }

        return s_KeySlots + (control.Pad * s_PadControls) + (int)control.Control;
    }

    private static bool Any(bool[] state, ControlId control)
    {
        if (control.IsPad && control.Pad == ControlId.AnyPad)
        {
            for (var pad = 0; pad < MaxPads; pad++)
            {
                if (state[Slot(ControlId.OfPad(pad, control.Control))])
                {
                    return true;
                }
            }

            return false;
        }

        return Slot(control) is var slot and >= 0 && state[slot];
    }

    private void Edge(ControlId control, bool down, double age)
    {
        var slot = Slot(control);
        if (slot < 0 || m_Held[slot] == down)
        {
            return;
        }

        age = Age(age);
        m_EdgeAge[slot] = age;
        m_Held[slot] = down;
        (down ? m_WentDown : m_WentUp)[slot] = true;
        m_AnyKeyEdge = true;
        if (m_EdgeCount == m_Edges.Length)
        {
            Array.Resize(ref m_Edges, m_Edges.Length * 2);
        }

        // Kept oldest first: an edge older than those written before it goes in ahead of them.
        var at = m_EdgeCount;
        while (at > 0 && m_Edges[at - 1].Age < age)
        {
            m_Edges[at] = m_Edges[at - 1];
            at--;
        }

        m_Edges[at] = new InputEdge(control, down, age);
        m_EdgeCount++;
    }

    private static int MaxKey()
    {
        var max = 0;
        foreach (var key in Enum.GetValues<Key>())
        {
            max = Math.Max(max, (int)key);
        }

        return max;
    }
}
