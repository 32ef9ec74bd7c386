using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Input;

/// <summary>
/// What the player does this frame: keys, the primary mouse button, the pointer and touches.
///
/// Screen convention, the same for the pointer, touches and every screen point the engine takes:
/// positions are in pixels with the origin at the bottom-left corner of the window, x to the right
/// and y up. A movement up the screen is thus (0, 1) and to the right (1, 0), the same directions
/// that keyboard swipes use. The desktop backend converts its window coordinates into this.
///
/// Writers (the desktop backend, tests) record input between frames. A press written before a
/// frame reads as went-down and held in that frame, and stays held in later frames until its
/// release, which reads as went-up in its frame. A press and a release written before the same
/// frame both show: went-down and went-up are true and the key is no longer held. Touches are
/// written anew for every frame. At the end of each frame the world clears the edges and touches.
///
/// A writer that knows when a key edge really happened (the desktop stamps key events as they
/// reach the process) gives its age: how long before the frame it happened. Whoever judges the
/// edge sets <see cref="HandledAge"/> to it while handling it, so the song time read for the
/// judgement is the time of the press, not of the poll that found it.
/// </summary>
public sealed class InputSnapshot
{
    private static readonly int s_KeySlots = MaxKey() + 1;

    private readonly bool[] m_Held = new bool[s_KeySlots];
    private readonly bool[] m_WentDown = new bool[s_KeySlots];
    private readonly bool[] m_WentUp = new bool[s_KeySlots];
    private readonly double[] m_EdgeAge = new double[s_KeySlots];
    private readonly List<Touch> m_Touches = new(16);
    private readonly char[] m_Typed = new char[64];
    private int m_TypedCount;
    private bool m_AnyKeyEdge;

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

    public bool WentDown(Key key) => IsKnown(key) && m_WentDown[(int)key];

    public bool WentUp(Key key) => IsKnown(key) && m_WentUp[(int)key];

    public bool IsHeld(Key key) => IsKnown(key) && m_Held[(int)key];

    /// <summary>Seconds before this frame that the key's latest edge happened (0 when not known).</summary>
    public double EdgeAge(Key key) => IsKnown(key) ? m_EdgeAge[(int)key] : 0;

    /// <summary>
    /// How long ago the input being handled now happened: 0 outside the handling of an edge whose
    /// age is known. Song time read for a judgement is taken that much earlier.
    /// </summary>
    public double HandledAge { get; set; }

    /// <summary>Records a key press; a press of a key already held (key repeat) is no new edge.</summary>
    public void PressKey(Key key) => PressKey(key, 0);

    /// <summary>Records a key press that happened <paramref name="age"/> seconds ago.</summary>
    public void PressKey(Key key, double age)
    {
        if (!IsKnown(key) || m_Held[(int)key])
        {
            return;
        }

        m_EdgeAge[(int)key] = Age(age);
        m_Held[(int)key] = true;
        m_WentDown[(int)key] = true;
        m_AnyKeyEdge = true;
    }

    /// <summary>Records a key release; releasing a key that is not held does nothing.</summary>
    public void ReleaseKey(Key key) => ReleaseKey(key, 0);

    /// <summary>Records a key release that happened <paramref name="age"/> seconds ago.</summary>
    public void ReleaseKey(Key key, double age)
    {
        if (!IsKnown(key) || !m_Held[(int)key])
        {
            return;
        }

        m_EdgeAge[(int)key] = Age(age);
        m_Held[(int)key] = false;
        m_WentUp[(int)key] = true;
        m_AnyKeyEdge = true;
    }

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
        for (var i = 0; i < m_Held.Length; i++)
        {
            if (m_Held[i])
            {
                ReleaseKey((Key)i);
            }
        }

        ReleasePrimary();
    }

    /// <summary>Clears this frame's edges and touches; the world calls it at the end of every frame.</summary>
    internal void EndFrame()
    {
        if (m_AnyKeyEdge)
        {
            Array.Clear(m_WentDown);
            Array.Clear(m_WentUp);
            Array.Clear(m_EdgeAge);
            m_AnyKeyEdge = false;
        }

        PrimaryWentDown = false;
        PrimaryWentUp = false;
        m_TypedCount = 0;
        m_Touches.Clear();
    }

    // Ages come from another clock: anything not a sane, recent duration counts as unknown.
    private static double Age(double age) => double.IsFinite(age) && age > 0 ? Math.Min(age, 0.25) : 0;

    private static bool IsKnown(Key key) => key > Key.None && (int)key < s_KeySlots;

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
