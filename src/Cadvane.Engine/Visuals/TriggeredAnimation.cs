namespace Cadvane.Engine.Visuals;

/// <summary>
/// What one animation trigger plays: over <see cref="Duration"/> seconds of scaled time the object's
/// drawn scale and opacity move linearly from their start to their end values, and stay there.
/// </summary>
public sealed class TriggeredAnimation
{
    public TriggeredAnimation(string trigger, float duration, float fromScale = 1f, float toScale = 1f, float fromAlpha = 1f, float toAlpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        Trigger = trigger;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        FromScale = fromScale;
        ToScale = toScale;
        FromAlpha = fromAlpha;
        ToAlpha = toAlpha;
    }

    /// <summary>The name of the trigger that plays it.</summary>
    public string Trigger { get; }

    public float Duration { get; }

    public float FromScale { get; }

    public float ToScale { get; }

    public float FromAlpha { get; }

    public float ToAlpha { get; }

    /// <summary>Scale and opacity <paramref name="elapsed"/> seconds in.</summary>
    public (float Scale, float Alpha) Evaluate(float elapsed)
    {
        var t = Duration > 0 ? Math.Clamp(elapsed / Duration, 0f, 1f) : 1f;
        return (FromScale + ((ToScale - FromScale) * t), FromAlpha + ((ToAlpha - FromAlpha) * t));
    }
}
