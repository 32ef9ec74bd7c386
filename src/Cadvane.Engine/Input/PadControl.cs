namespace Cadvane.Engine.Input;

/// <summary>
/// The controls of a game pad, laid out as the usual pad with four face buttons: the face
/// buttons by where they sit, the direction pad, shoulders, the middle buttons, the sticks'
/// presses, and each stick and trigger pushed past its threshold as a control of its own.
/// A dance pad shows its arrows as the direction pad (or a stick) and its other panels as buttons.
/// </summary>
public enum PadControl
{
    South,
    East,
    West,
    North,
    Up,
    Down,
    Left,
    Right,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    Guide,
    LeftStickPress,
    RightStickPress,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    RightStickLeft,
    RightStickRight,
    RightStickUp,
    RightStickDown,
}
