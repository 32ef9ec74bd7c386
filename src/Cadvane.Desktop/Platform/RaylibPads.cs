using Cadvane.Engine.Input;
using Raylib_cs;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// The game pads the window library sees, as a device of the world's input: at every poll it
/// compares each pad's buttons, and its sticks and triggers past a threshold, with what it saw last
/// time and writes the differences as edges, and notes pads plugged in or pulled out.
///
/// Timing: the window library reads pad state when the loop polls its events, so an edge is known
/// only at the update that polls it; it is written with age 0 (judged at that update). The loop
/// runs up to 1,000 updates a second, so a pad press is judged at most about one update late.
/// Allocates nothing except a pad's name when it is plugged in.
/// </summary>
internal sealed class RaylibPads : IInputDevice
{
    // A stick counts as pushed past this, and as let go again below the lower value.
    private const float c_Push = 0.5f;
    private const float c_LetGo = 0.35f;

    private static readonly (PadControl Control, GamepadButton Button)[] s_Buttons =
    {
        (PadControl.South, GamepadButton.RightFaceDown),
        (PadControl.East, GamepadButton.RightFaceRight),
        (PadControl.West, GamepadButton.RightFaceLeft),
        (PadControl.North, GamepadButton.RightFaceUp),
        (PadControl.Up, GamepadButton.LeftFaceUp),
        (PadControl.Down, GamepadButton.LeftFaceDown),
        (PadControl.Left, GamepadButton.LeftFaceLeft),
        (PadControl.Right, GamepadButton.LeftFaceRight),
        (PadControl.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadControl.RightShoulder, GamepadButton.RightTrigger1),
        (PadControl.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadControl.RightTrigger, GamepadButton.RightTrigger2),
        (PadControl.Back, GamepadButton.MiddleLeft),
        (PadControl.Guide, GamepadButton.Middle),
        (PadControl.Start, GamepadButton.MiddleRight),
        (PadControl.LeftStickPress, GamepadButton.LeftThumb),
        (PadControl.RightStickPress, GamepadButton.RightThumb),
    };

    // Each stick direction: the axis and the sign it is pushed towards (y grows downwards).
    private static readonly (PadControl Control, GamepadAxis Axis, float Sign)[] s_Axes =
    {
        (PadControl.LeftStickLeft, GamepadAxis.LeftX, -1),
        (PadControl.LeftStickRight, GamepadAxis.LeftX, 1),
        (PadControl.LeftStickUp, GamepadAxis.LeftY, -1),
        (PadControl.LeftStickDown, GamepadAxis.LeftY, 1),
        (PadControl.RightStickLeft, GamepadAxis.RightX, -1),
        (PadControl.RightStickRight, GamepadAxis.RightX, 1),
        (PadControl.RightStickUp, GamepadAxis.RightY, -1),
        (PadControl.RightStickDown, GamepadAxis.RightY, 1),
    };

    private readonly bool[] m_Down = new bool[InputSnapshot.MaxPads * (s_Buttons.Length + s_Axes.Length)];
    private readonly bool[] m_Present = new bool[InputSnapshot.MaxPads];

    public void Poll(InputSnapshot input)
    {
        for (var pad = 0; pad < InputSnapshot.MaxPads; pad++)
        {
            var present = Raylib.IsGamepadAvailable(pad);
            if (present != m_Present[pad])
            {
                m_Present[pad] = present;
                Array.Clear(m_Down, pad * Stride, Stride);
                if (present)
                {
                    input.ConnectPad(pad, Raylib.GetGamepadName_(pad));
                }
                else
                {
                    input.DisconnectPad(pad);
                }
            }

            if (present)
            {
                Read(input, pad);
            }
        }
    }

    private static int Stride => s_Buttons.Length + s_Axes.Length;

    private void Read(InputSnapshot input, int pad)
    {
        var at = pad * Stride;
        for (var i = 0; i < s_Buttons.Length; i++, at++)
        {
            Set(input, pad, s_Buttons[i].Control, at, Raylib.IsGamepadButtonDown(pad, s_Buttons[i].Button));
        }

        for (var i = 0; i < s_Axes.Length; i++, at++)
        {
            var (control, axis, sign) = s_Axes[i];
            var push = Raylib.GetGamepadAxisMovement(pad, axis) * sign;
            Set(input, pad, control, at, m_Down[at] ? push > c_LetGo : push > c_Push);
        }
    }

    private void Set(InputSnapshot input, int pad, PadControl control, int at, bool down)
    {
        if (down == m_Down[at])
        {
            return;
        }

        m_Down[at] = down;
        if (down)
        {
            input.Press(ControlId.OfPad(pad, control));
        }
        else
        {
            input.Release(ControlId.OfPad(pad, control));
        }
    }
}
