namespace Cadvane.Engine.Audio;

/// <summary>
/// What the song clock knows of when the audio clock's steps happened. A step happened after the
/// last query that saw the old reading and no later than the query that saw the new one, so since
/// then the heard time has run on by between the real time from the later and from the earlier
/// (never more than a buffer). Recent steps narrow that window further, since the audio clock
/// runs with real time: the bounds on (reading − real time) of every step are kept, each loosened
/// by <see cref="c_Drift"/> a second so that a device a little off real time stays inside them.
/// A step that disagrees with them (the device jumped or stalled) starts them afresh.
/// </summary>
internal sealed class StepWindow
{
    // Device clocks keep within 0.2 % of real time.
    private const double c_Drift = 0.002;

    private double m_LastQuietReal;
    private double m_StepReal;
    private double m_QuietBeforeStepReal;
    private double m_LastStep;
    private double m_StepBefore;
    private bool m_HasBounds;
    private double m_LowOffset;
    private double m_HighOffset;
    private double m_BoundsReal;

    /// <summary>Forgets every step: from <paramref name="real"/> on the window is that of a fresh reading.</summary>
    public void Reset(double real)
    {
        m_StepReal = m_QuietBeforeStepReal = m_LastQuietReal = real;
        m_LastStep = m_StepBefore = 0;
        m_HasBounds = false;
    }

    /// <summary>A query at <paramref name="real"/> saw the reading unchanged.</summary>
    public void Quiet(double real) => m_LastQuietReal = real;

    /// <summary>A query at <paramref name="real"/> saw the reading move from <paramref name="previous"/> to <paramref name="audio"/>.</summary>
    public void Step(double real, double audio, double previous)
    {
        m_QuietBeforeStepReal = m_LastQuietReal;
        m_StepReal = real;
        m_LastQuietReal = real;
        m_StepBefore = m_LastStep;
        m_LastStep = audio - previous;
        var low = audio - real;
        var high = low + Math.Min(real - m_QuietBeforeStepReal, audio - previous);
        if (m_HasBounds)
        {
            var loosen = c_Drift * (real - m_BoundsReal);
            var narrowLow = Math.Max(m_LowOffset - loosen, low);
            var narrowHigh = Math.Min(m_HighOffset + loosen, high);
            if (narrowLow <= narrowHigh)
            {
                low = narrowLow;
                high = narrowHigh;
            }
        }

        m_HasBounds = true;
        m_LowOffset = low;
        m_HighOffset = high;
        m_BoundsReal = real;
    }

    /// <summary>How late the latest step may have been seen (at most a buffer).</summary>
    public double Slack(double buffer) => Math.Min(m_StepReal - m_QuietBeforeStepReal, buffer);

    /// <summary>What the device lately takes at once: the smaller of its last two steps, within [buffer, limit].</summary>
    public double TypicalStep(double buffer, double limit) => Math.Clamp(Math.Min(m_LastStep, m_StepBefore), buffer, limit);

    /// <summary>Where the heard time can be at <paramref name="real"/>, given the reading and the latency now.</summary>
    public (double Earliest, double Latest) Bounds(double real, double audio, double latency, double buffer)
    {
        var reading = audio - latency;
        if (!m_HasBounds)
        {
            return (reading, reading);
        }

        // Never beyond a buffer past the reading, nor before it, whatever the bounds say.
        var earliest = Math.Clamp(real + m_LowOffset - latency, reading, reading + buffer);
        var latest = Math.Clamp(real + m_HighOffset - latency, reading, reading + buffer);
        return (earliest, latest);
    }
}
