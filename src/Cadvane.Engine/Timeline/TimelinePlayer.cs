using Cadvane.Engine.Core;

namespace Cadvane.Engine.Timeline;

/// <summary>
/// Plays a timeline asset. Its time moves with its clock (the song clock for songs: the audio
/// clock as heard, smoothed between buffer steps) times the speed of the graph's root node, and
/// the graph is evaluated once per frame after the frame routines
/// (<see cref="FramePhase.AfterRoutines"/>), so components that update the clocks run first.
/// Within that evaluation the order is: advance the time; if it reached the asset's end, clamp it
/// there; call the clips' start and pause hooks (track output order, clip order); run every
/// track's mixer frame (output order); at the end, stop and raise <see cref="Stopped"/>.
/// <see cref="Time"/> is the time of the last evaluation; <see cref="LiveTime"/> reads the clock
/// now, for judging input at the moment it is handled.
/// </summary>
public sealed class TimelinePlayer : Component, IFrameSystem
{
    [Authored]
    private Timeline? m_Asset;

    [Authored]
    private TimelineClockMode m_ClockMode = TimelineClockMode.GameTime;

    private readonly Dictionary<TimelineTrack, object> m_Bindings = new();
    private TimelineGraph? m_Graph;
    private double m_Time;
    private double m_LastClock;
    private float m_LastDelta;
    private bool m_ClockTaken;
    private bool m_Evaluating;

    /// <summary>Raised when the time reaches the end of the asset, and when the player is stopped while playing or paused.</summary>
    public event Action<TimelinePlayer>? Stopped;

    public Timeline? Asset
    {
        get => m_Asset;
        set => m_Asset = value;
    }

    public TimelineClockMode ClockMode
    {
        get => m_ClockMode;
        set
        {
            m_ClockMode = value;
            m_ClockTaken = false;
            if (State == TimelinePlayState.Playing)
            {
                TakeClock();
            }
        }
    }

    public TimelinePlayState State { get; private set; }

    /// <summary>The current time in seconds from the asset's start.</summary>
    public double Time
    {
        get => m_Time;
        set => m_Time = double.IsFinite(value) ? value : 0;
    }

    /// <summary>
    /// The time at this moment: while playing, the last evaluated time moved on by how far the
    /// clock has gone since (at the root speed, clamped to the asset's end); otherwise, and inside
    /// an evaluation, <see cref="Time"/>. It never runs behind <see cref="Time"/>.
    /// </summary>
    public double LiveTime
    {
        get
        {
            if (m_Evaluating || State != TimelinePlayState.Playing || m_Graph is null || !m_ClockTaken)
            {
                return m_Time;
            }

            var live = m_Time + (Math.Max(0, ReadClock() - m_LastClock) * m_Graph.RootSpeed);
            return Math.Max(m_Time, Math.Min(live, m_Graph.Duration));
        }
    }

    /// <summary>
    /// The time <paramref name="age"/> real seconds ago: <see cref="LiveTime"/> taken back by that
    /// much (at the root speed), never before 0. For judging an input by when it happened.
    /// </summary>
    public double LiveTimeAgo(double age)
    {
        var live = LiveTime;
        if (age <= 0 || State != TimelinePlayState.Playing || m_Graph is null)
        {
            return live;
        }

        return Math.Max(0, live - (age * m_Graph.RootSpeed));
    }

    /// <summary>Seconds by which audio tracks run ahead of the timeline (output latency compensation).</summary>
    public double AudioLead { get; set; }

    public TimelineGraph? Graph => m_Graph;

    public void SetBinding(TimelineTrack track, object? target)
    {
        if (target is null)
        {
            m_Bindings.Remove(track);
        }
        else
        {
            m_Bindings[track] = target;
        }
    }

    public object? GetBinding(TimelineTrack track) => m_Bindings.TryGetValue(track, out var b) ? b : null;

    /// <summary>Destroys the current graph (its nodes hear it) and builds a new one from the asset.</summary>
    public void RebuildGraph()
    {
        m_Graph?.Destroy();
        m_Graph = null;
        if (m_Asset is null)
        {
            return;
        }

        m_Graph = TimelineGraph.Build(this, m_Asset);
        if (State == TimelinePlayState.Playing)
        {
            m_Graph.Start();
        }
    }

    public void Play()
    {
        if (State == TimelinePlayState.Playing)
        {
            return;
        }

        if (m_Graph is null || m_Graph.IsDestroyed)
        {
            RebuildGraph();
        }

        State = TimelinePlayState.Playing;
        if (m_ClockMode == TimelineClockMode.AudioClock)
        {
            World.Audio.SongClock.ResetCounters();
        }

        TakeClock();
        m_Graph?.Start();
    }

    public void Pause()
    {
        if (State != TimelinePlayState.Playing)
        {
            return;
        }

        State = TimelinePlayState.Paused;
        m_Graph?.PauseClips(m_LastDelta);
        HoldAudio();
    }

    public void Resume()
    {
        if (State != TimelinePlayState.Paused)
        {
            return;
        }

        State = TimelinePlayState.Playing;
        TakeClock();
    }

    public void Stop()
    {
        if (State == TimelinePlayState.Stopped)
        {
            return;
        }

        if (State == TimelinePlayState.Playing)
        {
            m_Graph?.PauseClips(m_LastDelta);
        }

        State = TimelinePlayState.Stopped;
        m_Graph?.Destroy();
        m_Graph = null;
        ReportClock();
        Stopped?.Invoke(this);
    }

    void IFrameSystem.RunFrame(World world)
    {
        if (State != TimelinePlayState.Playing || m_Graph is null)
        {
            return;
        }

        var clock = ReadClock();
        var delta = m_ClockTaken ? (clock - m_LastClock) * m_Graph.RootSpeed : 0;
        TakeClock(clock);
        m_Time += delta;
        m_LastDelta = (float)delta;

        var reachedEnd = m_Time >= m_Graph.Duration;
        if (reachedEnd)
        {
            m_Time = m_Graph.Duration;
        }

        m_Evaluating = true;
        try
        {
            m_Graph.Evaluate(m_Time, m_LastDelta);
        }
        finally
        {
            m_Evaluating = false;
        }

        if (reachedEnd && State == TimelinePlayState.Playing)
        {
            Stop();
        }
    }

    protected override void OnActivated() => World.AddSystem(FramePhase.AfterRoutines, this);

    protected override void OnDeactivated() => World.RemoveSystem(this);

    protected override void OnDestroyed()
    {
        m_Graph?.Destroy();
        m_Graph = null;
    }

    private void HoldAudio()
    {
        if (m_Graph is null)
        {
            return;
        }

        foreach (var mixer in m_Graph.Mixers)
        {
            (mixer.Behaviour as AudioTrackMixer)?.Hold();
        }
    }

    // The time advances by how far the clock moved since it was last read (at play, resume or the last frame).
    private void TakeClock() => TakeClock(ReadClock());

    private void TakeClock(double clock)
    {
        m_LastClock = clock;
        m_ClockTaken = true;
    }

    // One line per play when the song clock had to jump or wait: clean play never does.
    private void ReportClock()
    {
        if (m_ClockMode != TimelineClockMode.AudioClock)
        {
            return;
        }

        var clock = World.Audio.SongClock;
        if (clock.Snaps > 0 || clock.Holds > 0)
        {
            Log.Info(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"Song clock for '{m_Asset?.Name}': the audio device jumped ahead {clock.Snaps} time(s) and fell behind {clock.Holds} time(s); worst glided error {clock.WorstError * 1000:0.0} ms."));
        }
    }

    private double ReadClock() => m_ClockMode switch
    {
        TimelineClockMode.AudioClock => World.Audio.SongClock.Now,
        TimelineClockMode.UnscaledGameTime => World.Time.UnscaledTime,
        TimelineClockMode.GameTime => World.Time.ScaledTime,
        _ => m_LastClock,
    };
}
