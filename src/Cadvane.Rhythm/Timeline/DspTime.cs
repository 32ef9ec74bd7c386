using Cadvane.Engine.Core;
using Cadvane.Rhythm.Services;

namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// The game's clock source: the audio clock, and an adaptive time that follows it but keeps
/// advancing by the unscaled frame time while the audio clock stands still between its buffer steps.
/// </summary>
public class DspTime : Component
{
    private double m_Time;
    private double m_AdaptiveTime;

    /// <summary>The audio clock as of the registered clock's last update, else the audio clock now.</summary>
    public static double Time
    {
        get
        {
            var registered = Toolbox.Get<DspTime>(0);
            return IsLive(registered) ? registered.m_Time : AudioClockNow;
        }
    }

    /// <summary>The adaptive time of the registered clock, else the audio clock now.</summary>
    public static double AdaptiveTime
    {
        get
        {
            var registered = Toolbox.Get<DspTime>(0);
            return IsLive(registered) ? registered.m_AdaptiveTime : AudioClockNow;
        }
    }

    private static double AudioClockNow => World.Current.Audio.DspTime;

    protected override void OnCreated()
    {
        m_Time = World.Audio.DspTime;
        m_AdaptiveTime = m_Time;
    }

    protected override void OnFirstFrame()
    {
        m_Time = World.Audio.DspTime;
        m_AdaptiveTime = m_Time;
        Toolbox.Set(this, 0);
    }

    protected override void OnFrame()
    {
        var audio = World.Audio.DspTime;
        if (audio != m_Time)
        {
            m_Time = World.Audio.DspTime;
            m_AdaptiveTime = m_Time;
        }
        else
        {
            m_AdaptiveTime += World.Time.UnscaledDelta;
        }
    }
}
