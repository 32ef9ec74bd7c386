using System.Globalization;
using System.Numerics;
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Core;

namespace Cadvane.Desktop.Probe;

/// <summary>
/// Counts updates and draws, and draws a few shapes: four lanes and a box that moves. It keeps the
/// moment of every update, to report how long an input polled once per update (a pad) waits for
/// its update: for an input at a random moment, the mean and the worst wait.
/// </summary>
internal sealed class LoopCounter : IWorldDrawer
{
    private readonly double m_Start;
    private readonly double[] m_Updates = new double[1 << 20];

    public LoopCounter(World world) => m_Start = world.Clock.Now;

    public int Updates { get; private set; }

    public int Draws { get; private set; }

    public void Draw(World world, int width, int height)
    {
        Draws++;
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 40, 255));
        for (var i = 0; i < 4; i++)
        {
            Raylib_cs.Raylib.DrawRectangle((width / 2) - 200 + (i * 100), 0, 90, height, new Raylib_cs.Color(50, 60, 90, 255));
        }

        var t = world.Clock.Now - m_Start;
        Raylib_cs.Raylib.DrawRectangle((width / 2) - 195, (int)(t * 200 % height), 80, 24, Raylib_cs.Color.Gold);
        Raylib_cs.Raylib.DrawRectangle(0, height - 80, width, 6, Raylib_cs.Color.White);
    }

    public void Pointer(World world, Vector2 pointer, bool primaryWentDown, bool primaryHeld, bool primaryWentUp, float wheel, int width, int height)
    {
        if (Updates < m_Updates.Length)
        {
            m_Updates[Updates] = world.Clock.Now;
        }

        Updates++;
    }

    public void Report(World world)
    {
        var seconds = world.Clock.Now - m_Start;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loop updates={Updates} draws={Draws} seconds={seconds:F3}"));
        ReportPollWait();
        var clock = world.Audio.SongClock;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sound {world.Audio.Device.GetType().Name} buffer={world.Audio.Device.BufferFrames} latency={world.Audio.Device.OutputLatency:F4} snaps={clock.Snaps} holds={clock.Holds} worst={clock.WorstError:F4}"));
    }

    // An input at a uniformly random moment waits for the next update: over the run, the mean wait
    // is the sum of the squared intervals over twice their sum; the worst is the longest interval.
    private void ReportPollWait()
    {
        var count = Math.Min(Updates, m_Updates.Length);
        double sum = 0, squares = 0, worst = 0;
        var intervals = new List<double>(count);
        for (var i = 1; i < count; i++)
        {
            var dt = m_Updates[i] - m_Updates[i - 1];
            sum += dt;
            squares += dt * dt;
            worst = Math.Max(worst, dt);
            intervals.Add(dt);
        }

        if (intervals.Count == 0)
        {
            return;
        }

        intervals.Sort();
        var p99 = intervals[(int)(0.99 * (intervals.Count - 1))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"poll wait mean={squares / (2 * sum) * 1000:F3}ms interval mean={sum / intervals.Count * 1000:F3}ms p99={p99 * 1000:F3}ms worst={worst * 1000:F3}ms"));
    }
}
