namespace Cadvane.App.Records;

/// <summary>
/// One input of a recorded play: a key going down or up at a song time. <see cref="Slot"/> is the
/// lane (0 and up) whose key it was, or one of the swipe keys (<see cref="SwipeLeft"/> to <see cref="SwipeDown"/>).
/// </summary>
public readonly record struct ReplayInput(double Time, int Slot, bool Down)
{
    public const int SwipeLeft = -1;
    public const int SwipeRight = -2;
    public const int SwipeUp = -3;
    public const int SwipeDown = -4;

    /// <summary>True for a lane key 0..lanes-1 or one of the four swipe keys.</summary>
    public bool IsValid(int lanes) => Slot < lanes && Slot >= SwipeDown && double.IsFinite(Time) && Time >= 0;
}
