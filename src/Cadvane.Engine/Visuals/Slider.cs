using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// A bar showing a value within a range. The value is always clamped to the range; a range given
/// upside down is taken the right way round, and a value that is not a number becomes the minimum.
/// </summary>
public sealed class Slider : Component
{
    [Authored]
    private float m_MinValue;

    [Authored]
    private float m_MaxValue = 1f;

    [Authored]
    private float m_Value;

    public float MinValue
    {
        get => Math.Min(m_MinValue, m_MaxValue);
        set
        {
            m_MinValue = float.IsFinite(value) ? value : 0f;
            m_Value = Clamp(m_Value);
        }
    }

    public float MaxValue
    {
        get => Math.Max(m_MinValue, m_MaxValue);
        set
        {
            m_MaxValue = float.IsFinite(value) ? value : 1f;
            m_Value = Clamp(m_Value);
        }
    }

    public float Value
    {
        get => Clamp(m_Value);
        set => m_Value = Clamp(value);
    }

    /// <summary>Where the value lies in the range, from 0 at the minimum to 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            var span = MaxValue - MinValue;
            return span > 0 ? (Value - MinValue) / span : 0f;
        }
    }

    private float Clamp(float value) => float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
}
