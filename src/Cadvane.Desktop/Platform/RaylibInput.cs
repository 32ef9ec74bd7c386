using System.Diagnostics;
using System.Numerics;
using Cadvane.Engine.Input;
using Raylib_cs;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// Copies what the window saw since the last poll into the world's input snapshot: keys, the
/// primary mouse button, the pointer (turned to the snapshot's bottom-left origin, y up) and touch
/// points. A key pressed and released between two polls still shows as a press and a release,
/// since presses are taken from the window's queue of key presses and releases from the key state.
/// Only keys the window pressed are released by it (<see cref="WindowKeys"/>): a key written into
/// the snapshot by other means (the bot, before each update) stays held until its writer lets it
/// go, even if the window's own press and release of it came meanwhile. Where the key events'
/// arrival is stamped (<see cref="KeyArrivalStamps"/>), each key edge carries its age.
/// </summary>
internal sealed class RaylibInput
{
    private readonly TouchTracker m_Touches = new();
    private readonly WindowKeys m_Keys;
    private bool m_WasFocused = true;

    public RaylibInput(KeyArrivalStamps? stamps = null) => m_Keys = new WindowKeys(stamps);

    /// <summary>The pointer in window pixels, origin top-left, as last read.</summary>
    public Vector2 WindowPointer { get; private set; }

    /// <summary>The wheel's movement read by the last poll.</summary>
    public float Wheel { get; private set; }

    /// <summary>Reads the window's input after a poll of its events.</summary>
    public void Read(InputSnapshot input, int height)
    {
        var focused = Raylib.IsWindowFocused();
        if (!focused && m_WasFocused)
        {
            input.ReleaseAll();
            m_Keys.Clear();
        }

        m_WasFocused = focused;

        // Presses queued since the last poll, in order, then releases from the held state.
        var now = Stopwatch.GetTimestamp();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            m_Keys.Pressed(input, KeyMap.ToKey(code), now);
        }

        for (var point = Raylib.GetCharPressed(); point != 0; point = Raylib.GetCharPressed())
        {
            input.TypeCodePoint(point);
        }

        foreach (var (code, key) in KeyMap.Pairs)
        {
            if (m_Keys.IsDown(key) && !Raylib.IsKeyDown((KeyboardKey)code))
            {
                m_Keys.Released(input, key, now);
            }
        }

        var mouse = Raylib.GetMousePosition();
        WindowPointer = mouse;
        input.MovePointer(new Vector2(mouse.X, height - mouse.Y));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PressPrimary();
        }

        if (!Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            input.ReleasePrimary();
        }

        Wheel = Raylib.GetMouseWheelMove();
        ReadTouches(input, height, mouse);
    }

    private void ReadTouches(InputSnapshot input, int height, Vector2 mouse)
    {
        m_Touches.Begin();
        var count = Raylib.GetTouchPointCount();

        // On the desktop the window library reports the held mouse as touch point 0; that is the
        // mouse, already read above, not a finger.
        var mouseOnly = count == 1 && Raylib.GetTouchPosition(0) == mouse;
        for (var i = 0; i < count && !mouseOnly; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            m_Touches.Add(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }

        m_Touches.End(input);
    }
}
