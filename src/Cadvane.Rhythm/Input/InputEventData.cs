using System.Numerics;

namespace Cadvane.Rhythm.Input;

/// <summary>The latest input on one lane: a press (0), a release (1) or a swipe (2) with its direction.</summary>
public class InputEventData
{
    public int InputID;

    public int TrackID;

    public Vector2 Direction;

    public InputEventData(int trackID, int inputID)
    {
        TrackID = trackID;
        InputID = inputID;
    }

    public virtual bool Tap => InputID == 0;

    public virtual bool Release => InputID == 1;

    public virtual bool Swipe => InputID == 2;
}
