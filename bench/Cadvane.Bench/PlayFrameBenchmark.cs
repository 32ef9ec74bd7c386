using BenchmarkDotNet.Attributes;
using Cadvane.Engine.Core;

namespace Cadvane.Bench;

/// <summary>One frame of play (a 512-frame audio buffer at 48 kHz) of songs of several sizes on four lanes.</summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    private PlayScene m_Scene = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Notes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Scene = new PlayScene(Notes, 0.1, MakeTemplate);
        m_Scene.Start(10);
    }

    [Benchmark]
    public void Frame() => m_Scene.Frame();

    internal static SceneObject MakeTemplate(World world)
    {
        var template = world.CreateTemplate("Bench note");
        template.Add<BenchNote>();
        return template;
    }
}
