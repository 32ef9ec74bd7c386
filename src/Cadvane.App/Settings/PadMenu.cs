using Cadvane.Engine.Input;

namespace Cadvane.App.Settings;

/// <summary>
/// Pads in menus: on any pad the direction pad (or the left stick) moves like the arrow keys, the
/// south button (A) is Enter and the east button (B) is Escape; Start pauses and resumes a song.
/// Read only by menus, so a pad control bound to a lane never also moves or pauses anything in play
/// (apart from Start, which no lane may take).
/// </summary>
public static class PadMenu
{
    public static readonly ControlId Pause = ControlId.OfPad(ControlId.AnyPad, PadControl.Start);

    public static bool IsPause(ControlId control) => control.OnAnyPad == Pause;

    /// <summary>True when the pad counterpart of a menu key (arrows, Enter, Escape) went down on any pad this frame.</summary>
    public static bool WentDown(InputSnapshot input, Key key)
    {
        ArgumentNullException.ThrowIfNull(input);
        return key switch
        {
            Key.ArrowUp => Any(input, PadControl.Up, PadControl.LeftStickUp),
            Key.ArrowDown => Any(input, PadControl.Down, PadControl.LeftStickDown),
            Key.ArrowLeft => Any(input, PadControl.Left, PadControl.LeftStickLeft),
            Key.ArrowRight => Any(input, PadControl.Right, PadControl.LeftStickRight),
            Key.Enter => Any(input, PadControl.South, PadControl.South),
            Key.Escape => Any(input, PadControl.East, PadControl.East),
            _ => false,
        };
    }

    /// <summary>The key, or its pad counterpart, went down this frame.</summary>
    public static bool KeyOrPad(InputSnapshot input, Key key) => input.WentDown(key) || WentDown(input, key);

    private static bool Any(InputSnapshot input, PadControl a, PadControl b) =>
        input.WentDown(ControlId.OfPad(ControlId.AnyPad, a)) || input.WentDown(ControlId.OfPad(ControlId.AnyPad, b));
}
