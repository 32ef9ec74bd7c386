using System.Diagnostics;
using Cadvane.Engine.Core;

namespace Cadvane.Bench;

/// <summary>
/// Stopwatch marks inside a frame, taken by frame systems placed around the world's phases: after
/// the audio device (start of the component steps), before the timeline player (end of the
/// per-frame steps and routines) and after it (start of the late steps). Off unless enabled.
/// </summary>
internal sealed class FrameProbes
{
    public static readonly string[] Names =
    {
        "clock, audio device (mixing)",
        "first-frame and per-frame steps, routines",
        "timeline evaluation (clips, notes)",
        "late steps, input edges",
    };

    private readonly long[] m_Ticks = new long[Names.Length];
    private long m_Last;
    private int m_Phase;

    public FrameProbes(World world)
    {
        World = world;
        world.AddSystem(FramePhase.BeforeComponents, new Mark(this));
        world.AddSystem(FramePhase.AfterRoutines, new Mark(this));
    }

    public World World { get; }

    public bool Enabled { get; set; }

    /// <summary>Adds the mark that follows the timeline player (call once the player is registered).</summary>
    public void AfterTimeline() => World.AddSystem(FramePhase.AfterRoutines, new Mark(this));

    public TimeSpan Elapsed(int phase) => Stopwatch.GetElapsedTime(0, m_Ticks[phase]);

    public void BeginFrame()
    {
        if (Enabled)
        {
            m_Last = Stopwatch.GetTimestamp();
            m_Phase = 0;
        }
    }

    public void EndFrame()
    {
        if (Enabled)
        {
            Take(Names.Length - 1);
        }
    }

    private void Take(int phase)
    {
        var now = Stopwatch.GetTimestamp();
        m_Ticks[phase] += now - m_Last;
        m_Last = now;
        m_Phase = phase + 1;
    }

    private sealed class Mark(FrameProbes probes) : IFrameSystem
    {
        public void RunFrame(World world)
        {
            if (probes.Enabled && probes.m_Phase < Names.Length - 1)
            {
                probes.Take(probes.m_Phase);
            }
        }
    }
}
