using BenchmarkDotNet.Attributes;

namespace Cadvane.Bench;

/// <summary>One frame of a dense tap song (16 notes a second on each of four lanes) played by scripted key presses.</summary>
[MemoryDiagnoser]
public class DenseInputBenchmark
{
    private DenseInputScene m_Scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Scene = new DenseInputScene(40_000, 0.0625);
        m_Scene.Start(10);
    }

    [Benchmark]
    public void Frame() => m_Scene.Frame();
}
