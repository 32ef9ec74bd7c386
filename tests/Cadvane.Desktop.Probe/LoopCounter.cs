using System.Globalization;
using System.Numerics;
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Core;

namespace Cadvane.Desktop.Probe;

/// <summary>Counts updates and draws, and draws a few shapes: four lanes and a box that moves.</summary>
internal sealed class LoopCounter : IWorldDrawer
{
    private readonly double m_Start;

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

    public void Pointer(World world, Vector2 pointer, bool primaryWentDown, bool primaryHeld, bool primaryWentUp, float wheel, int width, int height) =>
        Updates++;

    public void Report(World world)
    {
        var seconds = world.Clock.Now - m_Start;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loop updates={Updates} draws={Draws} seconds={seconds:F3}"));
        Console.WriteLine($"sound {world.Audio.Device.GetType().Name} buffer={world.Audio.Device.BufferFrames} latency={world.Audio.Device.OutputLatency:F4}");
    }
}
