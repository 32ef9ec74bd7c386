namespace Cadvane.Desktop.Platform;

/// <summary>
/// When the loop draws and how long it rests: updates run at most once per
/// <see cref="UpdateInterval"/>, draws once per display interval. A draw that falls behind by more
/// than one interval is not caught up with a burst; the next one is due an interval later.
/// </summary>
internal sealed class FramePacer
{
    public const double UpdateInterval = 0.001;

    private double m_NextDraw;
    private double m_NextUpdate;

    public FramePacer(double drawRate, double now)
    {
        DrawInterval = 1.0 / Math.Max(1.0, drawRate);
        m_NextDraw = now;
        m_NextUpdate = now;
    }

    public double DrawInterval { get; }

    /// <summary>Called after an update at <paramref name="now"/>: whether a draw is due now.</summary>
    public bool DrawDue(double now)
    {
        m_NextUpdate = Math.Max(m_NextUpdate + UpdateInterval, now);
        if (now < m_NextDraw)
        {
            return false;
        }

        m_NextDraw += DrawInterval;
        if (m_NextDraw <= now)
        {
            m_NextDraw = now + DrawInterval;
        }

        return true;
    }

    /// <summary>Seconds to rest before the next update (0 when it is due already).</summary>
    public double RestBefore(double now) => Math.Max(0, Math.Min(m_NextUpdate, m_NextDraw) - now);
}
