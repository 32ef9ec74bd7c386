using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Input;

namespace Cadvane.Rhythm.Notes;

/// <summary>
/// A tap note hit by a swipe in its direction (within a tolerance) instead of a press. A swipe in
/// another direction is ignored, or judged as the worst result when the note is set to fail on it.
/// </summary>
public class SwipeNote : TapNote
{
    private const float c_MinLengthProduct = 1e-15f;
    private const float c_DegreesPerRadian = 180f / MathF.PI;

    /// <summary>The direction to swipe in, in the input's screen coordinates; zero accepts every direction.</summary>
    [Authored]
    protected Vector2 m_SwipeDirection;

    /// <summary>The largest angle in degrees between a swipe and the direction that still hits.</summary>
    [Authored]
    protected float m_AngleTolerance = 30;

    [Authored]
    protected bool m_FailOnWrongDirectionSwipe;

    /// <summary>The direction to swipe in; zero accepts every direction.</summary>
    public Vector2 SwipeDirection => m_SwipeDirection;

    public override void OnTriggerInput(InputEventData inputEventData)
    {
        if (!inputEventData.Swipe)
        {
            return;
        }

        if (Angle(m_SwipeDirection, inputEventData.Direction) <= m_AngleTolerance)
        {
            JudgeHit(inputEventData);
            return;
        }

        if (!m_FailOnWrongDirectionSwipe)
        {
            return;
        }

        Owner.Deactivate();
        m_IsTriggered = true;
        InvokeNoteTriggerEvent(inputEventData, m_RhythmClipData.RealDuration, 100);
        m_RhythmClipData.TrackObject?.RemoveActiveNote(this);
    }

    /// <summary>The unsigned angle in degrees between two directions; 0 when either has no length.</summary>
    private static float Angle(Vector2 from, Vector2 to)
    {
        var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < c_MinLengthProduct)
        {
            return 0;
        }

        var cosine = Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f);
        return MathF.Acos(cosine) * c_DegreesPerRadian;
    }
}
