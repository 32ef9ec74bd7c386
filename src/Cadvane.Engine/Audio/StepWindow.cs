namespace Cadvane.Engine.Audio;

/// <summary>
/// What the song clock knows of when the audio clock's steps happened. A step happened after the
/// last query that saw the old reading and no later than the query that saw the new one, so since
/// then the heard time has run on by between the real time from the later and from the earlier
/// (never more than a buffer). Recent steps narrow that window further, since the audio clock
/// runs with real time: the bounds on (reading − real time) of every step are kept, each loosened
/// by <see cref="c_Drift"/> a second so that a device a little off real time stays inside them.
/// A step that disagrees with them by more than the caller's tolerance (the device jumped or
/// stalled) starts them afresh. One that disagrees by less is the device's own jitter (a sound
/// server that takes its buffers in bursts asks a little late now and then): the earliest bound
/// is kept, sinking towards that step by <see cref="c_Settle"/> a second, so the heard time does
/// not swing by a buffer at every late request yet follows a device that really moved.
///
/// Some devices take their buffers to no steady beat at all (a sound server pulling on a period
/// a little longer than the buffer, then two at once to catch up: a saw of a whole buffer). The
/// bounds tell: while a step of the last <see cref="c_History"/> seconds came later than they
/// allow, the heard time is the mean of those seconds' steps, which is as steady as the device's
/// real rate, instead of bounds that swing with each step. A steady device never comes late, so
/// it keeps the bounds, which are exact.
/// </summary>
internal sealed class StepWindow
{
    // Device clocks keep within 0.2 % of real time.
    private const double c_Drift = 0.002;

    // How fast the kept bounds give way to steps that keep coming later than them, within the
    // tolerance: 5 ms a second, far more than any drift, far less than a buffer per step.
    private const double c_Settle = 0.005;

    // Seconds of steps a late one makes the device count as jittery, and whose mean is then followed.
    private const double c_History = 2.0;
    private const int c_MaxSteps = 512;

    private readonly double[] m_Offsets = new double[c_MaxSteps];
    private readonly double[] m_OffsetReals = new double[c_MaxSteps];
    private int m_First;
    private int m_Count;
    private double m_OffsetSum;
    private double m_Spread;
    private double m_LastLateReal = double.NegativeInfinity;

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
        ForgetSteps();
    }

    /// <summary>True when a recent step came later than the bounds allow, and the steps' mean is followed instead.</summary>
    public bool IsJittery(double real) => m_Count >= 8 && real - m_LastLateReal < c_History;

    /// <summary>A query at <paramref name="real"/> saw the reading unchanged.</summary>
    public void Quiet(double real) => m_LastQuietReal = real;

    /// <summary>A query at <paramref name="real"/> saw the reading move from <paramref name="previous"/> to <paramref name="audio"/>.</summary>
    public void Step(double real, double audio, double previous, double tolerance)
    {
        m_QuietBeforeStepReal = m_LastQuietReal;
        m_StepReal = real;
        m_LastQuietReal = real;
        m_StepBefore = m_LastStep;
        m_LastStep = audio - previous;
        var low = audio - real;
        var high = low + Math.Min(real - m_QuietBeforeStepReal, audio - previous);
        var own = (low + high) / 2;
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
            else if (m_LowOffset - high <= tolerance)
            {
                // Late by less than the tolerance: jitter, not a jump.
                m_LastLateReal = real;
                low = Math.Max(m_LowOffset - loosen - (c_Settle * (real - m_BoundsReal)), low);
                high = Math.Max(high, low);
            }
            else
            {
                // A jump: what came before says nothing of the device now.
                ForgetSteps();
            }
        }

        Remember(real, own);

        m_HasBounds = true;
        m_LowOffset = low;
        m_HighOffset = high;
        m_BoundsReal = real;
    }

    /// <summary>How far a jittery device's steps spread (0 for a steady one): the stall guard gives it that much room.</summary>
    public double Spread(double real) => IsJittery(real) ? m_Spread : 0;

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

        if (IsJittery(real))
        {
            // The mean of a saw lies inside it: up to its spread behind the reading.
            var mean = Math.Clamp(real + (m_OffsetSum / m_Count) - latency, reading - m_Spread, reading + buffer);
            return (mean, mean);
        }

        // Never beyond a buffer past the reading, nor before it, whatever the bounds say.
        var earliest = Math.Clamp(real + m_LowOffset - latency, reading, reading + buffer);
        var latest = Math.Clamp(real + m_HighOffset - latency, reading, reading + buffer);
        return (earliest, latest);
    }

    private void Remember(double real, double offset)
    {
        while (m_Count > 0 && (m_Count == c_MaxSteps || real - m_OffsetReals[m_First] > c_History))
        {
            m_OffsetSum -= m_Offsets[m_First];
            m_First = (m_First + 1) % c_MaxSteps;
            m_Count--;
        }

        var at = (m_First + m_Count) % c_MaxSteps;
        m_Offsets[at] = offset;
        m_OffsetReals[at] = real;
        m_Count++;
        m_OffsetSum += offset;

        var min = double.MaxValue;
        var max = double.MinValue;
        for (var i = 0; i < m_Count; i++)
        {
            var o = m_Offsets[(m_First + i) % c_MaxSteps];
            min = Math.Min(min, o);
            max = Math.Max(max, o);
        }

        m_Spread = max - min;
    }

    private void ForgetSteps()
    {
        m_First = 0;
        m_Count = 0;
        m_OffsetSum = 0;
        m_Spread = 0;
        m_LastLateReal = double.NegativeInfinity;
    }
}
