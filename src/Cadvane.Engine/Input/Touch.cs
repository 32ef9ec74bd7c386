using System.Numerics;

namespace Cadvane.Engine.Input;

/// <summary>One finger on the screen this frame. Positions follow <see cref="InputSnapshot"/>'s screen convention.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        Phase = phase;
    }

    /// <summary>Stays the same for one finger from its press to its release; the platform may reuse it afterwards.</summary>
    public int FingerId { get; }

    public Vector2 Position { get; }

    public TouchPhase Phase { get; }

    public override string ToString() => $"finger {FingerId} {Phase} at {Position}";
}
