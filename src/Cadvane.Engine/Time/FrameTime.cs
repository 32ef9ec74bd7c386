namespace Cadvane.Engine.Time;

/// <summary>
/// Frame timing: scaled and unscaled deltas, scaled time, real time since start-up, the global
/// time scale and the frame count. Read from the injected clock once per frame.
/// </summary>
public sealed class FrameTime
{
    private readonly IClock m_Clock;
    private readonly double m_StartTime;
    private double m_LastFrameTime;
    private float m_TimeScale = 1f;

    internal FrameTime(IClock clock)
    {
        m_Clock = clock;
        m_StartTime = clock.Now;
        m_LastFrameTime = m_StartTime;
    }

    public IClock Clock => m_Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since start-up, as of the current frame.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Unscaled seconds since start-up, as of the current frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds since start-up right now, read from the clock.</summary>
    public double RealTimeSinceStartup => m_Clock.Now - m_StartTime;

    public int FrameCount { get; private set; }

    /// <summary>The global time scale; 0 holds scaled time and scaled waits.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal void BeginFrame()
    {
        var now = m_Clock.Now;
        var unscaled = Math.Max(0.0, now - m_LastFrameTime);
        m_LastFrameTime = now;
        UnscaledDelta = (float)unscaled;
        Delta = (float)(unscaled * m_TimeScale);
        UnscaledTime = now - m_StartTime;
        ScaledTime += unscaled * m_TimeScale;
        FrameCount++;
    }
}
