using Cadvane.Engine.Time;

namespace Cadvane.Engine.Audio;

/// <summary>
/// The audio clock as the player hears it: the device's consumed-sample clock minus its output
/// latency, smoothed between buffer steps by real time, and never running backwards.
///
/// Between steps the value advances with real time (at the glide speed), but never more than the
/// device's step past its anchor (plus how late that step may have been seen), so a stalled device
/// stops the song instead of letting it run away. At each step the clock compares itself with the
/// window in which the heard time must lie (<see cref="StepWindow"/>); only a value outside it is
/// an error:
/// - an error within the snap threshold is glided out: the speed until the next step becomes
///   1 + error × ln 2 / <see cref="GlideHalfLife"/> (clamped to ±<see cref="MaxSpeedChange"/>), so
///   the error halves every 150 ms of real time whatever the frame or buffer rate;
/// - an error beyond it is a jump of the device (a stall caught up, an underrun, a new latency):
///   forward the clock snaps to the window, backward it holds still until the audio passes it.
///
/// Why these numbers: clean play errs by at most one buffer of device jitter plus one update of
/// observation delay (under 45 ms with the largest buffers we use at 60 Hz), so the snap threshold
/// is two buffers and never under <see cref="MinSnapThreshold"/>; clean play therefore never snaps.
/// The half-life is over three of the largest buffers, so one late buffer moves the speed by
/// under 1 %, yet a 0.1 % rate mismatch between the device and real time settles at a steady
/// error of 0.2 ms. The speed limit of 10 % keeps a correction from being heard as a lurch. Every
/// query reads the real clock, so the value is as fresh as the caller.
/// </summary>
public sealed class SongClock
{
    /// <summary>Real seconds in which a glided error halves.</summary>
    public const double GlideHalfLife = 0.150;

    /// <summary>The glide speed stays within 1 ± this.</summary>
    public const double MaxSpeedChange = 0.1;

    /// <summary>Errors beyond max(this, two buffers) snap (forward) or hold (backward) instead of gliding.</summary>
    public const double MinSnapThreshold = 0.050;

    private readonly AudioSystem m_Audio;
    private readonly IClock m_Real;
    private readonly StepWindow m_Window = new();

    private bool m_Anchored;
    private bool m_Stepped;
    private double m_LastAudio;
    private double m_LastLatency;
    private double m_Raw;
    private double m_Base;
    private double m_AnchorReal;
    private double m_Speed = 1;
    private double m_Floor;
    private bool m_Holding;

    internal SongClock(AudioSystem audio, IClock real)
    {
        m_Audio = audio;
        m_Real = real;
    }

    /// <summary>Seconds between a sample's mixing and its being heard, as the device reports it.</summary>
    public double OutputLatency => Sanitise(m_Audio.Device.OutputLatency);

    /// <summary>The smoothed clock right now, on the audio clock's scale minus the output latency.</summary>
    public double Now
    {
        get
        {
            var real = m_Real.Now;
            Observe(real);
            return Read(real);
        }
    }

    /// <summary>True while the clock is holding still for the audio clock to catch up.</summary>
    public bool IsHolding => m_Holding;

    /// <summary>Forward snaps since the last <see cref="ResetCounters"/>.</summary>
    public int Snaps { get; private set; }

    /// <summary>Backward holds since the last <see cref="ResetCounters"/>.</summary>
    public int Holds { get; private set; }

    /// <summary>The largest glided error (seconds, absolute) since the last <see cref="ResetCounters"/>.</summary>
    public double WorstError { get; private set; }

    public void ResetCounters()
    {
        Snaps = 0;
        Holds = 0;
        WorstError = 0;
    }

    /// <summary>Takes note of a buffer step, if the audio clock moved since it was last seen.</summary>
    public void Observe() => Observe(m_Real.Now);

    /// <summary>A new device: its first reading anchors the clock afresh, never below what was shown.</summary>
    internal void Reanchor()
    {
        if (!m_Anchored)
        {
            return;
        }

        var real = m_Real.Now;
        var shown = Read(real);
        var audio = m_Audio.DspTime;
        var latency = OutputLatency;
        m_Window.Reset(real);
        m_Holding = audio - latency < shown;
        Anchor(real, audio, latency, Math.Max(shown, audio - latency), m_Holding ? 0 : 1);
    }

    private void Observe(double real)
    {
        var audio = m_Audio.DspTime;
        var latency = OutputLatency;
        if (!m_Anchored)
        {
            m_Anchored = true;
            m_Window.Reset(real);
            Anchor(real, audio, latency, audio - latency, 1);
            m_Floor = m_Base;
            return;
        }

        if (audio == m_LastAudio && latency == m_LastLatency)
        {
            m_Window.Quiet(real);
            return;
        }

        var output = Read(real);
        var stepped = audio != m_LastAudio;
        if (stepped)
        {
            m_Window.Step(real, audio, m_LastAudio, SnapThreshold);
        }
        else
        {
            m_Window.Quiet(real);
        }

        var (earliest, latest) = m_Window.Bounds(real, audio, latency, BufferSeconds);
        var error = output < earliest ? earliest - output : output > latest ? latest - output : 0;

        if (stepped && !m_Stepped)
        {
            // Until the device takes its first buffer the clock only guessed from real time: the
            // first step sets it (forward only), and is no jump of the device.
            m_Stepped = true;
            Anchor(real, audio, latency, Math.Max(output, earliest), 1);
            return;
        }

        var threshold = SnapThreshold;
        if (error > threshold)
        {
            Snaps++;
            m_Holding = false;
            Anchor(real, audio, latency, earliest, 1);
        }
        else if (error < -threshold || (m_Holding && error < 0))
        {
            // Ahead of what is heard: stand still until the audio passes.
            if (!m_Holding)
            {
                Holds++;
            }

            m_Holding = true;
            Anchor(real, audio, latency, output, 0);
        }
        else
        {
            m_Holding = false;
            WorstError = Math.Max(WorstError, Math.Abs(error));
            var speed = Math.Clamp(1 + (error * Math.Log(2) / GlideHalfLife), 1 - MaxSpeedChange, 1 + MaxSpeedChange);
            Anchor(real, audio, latency, output, speed);
        }
    }

    private void Anchor(double real, double audio, double latency, double value, double speed)
    {
        m_LastAudio = audio;
        m_LastLatency = latency;
        m_Raw = audio - latency;
        m_AnchorReal = real;
        m_Base = value;
        m_Speed = speed;
    }

    private double SnapThreshold => Math.Max(MinSnapThreshold, 2.0 * BufferSeconds);

    private double BufferSeconds => m_Audio.Device.BufferFrames / (double)m_Audio.Device.SampleRate;

    private double Read(double real)
    {
        var value = m_Base + (Math.Max(0, real - m_AnchorReal) * m_Speed);

        // Never past the next step's worth since the anchor, give or take how late the step was
        // seen (without that slack, frames slower than the buffers would stop the clock at every
        // step). A step is a buffer, or what the device has lately taken at once (the smaller of
        // its last two steps, so one catch-up burst does not loosen the stall guard).
        var buffer = BufferSeconds;
        var cap = Math.Max(m_Raw, m_Base) + m_Window.TypicalStep(buffer, SnapThreshold) + m_Window.Slack(buffer) + m_Window.Spread(real);
        if (value > cap)
        {
            value = cap;
        }

        if (value < m_Floor)
        {
            value = m_Floor;
        }

        m_Floor = value;
        return value;
    }

    private static double Sanitise(double latency) => double.IsFinite(latency) && latency > 0 ? latency : 0;
}
