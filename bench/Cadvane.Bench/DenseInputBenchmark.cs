using BenchmarkDotNet.Attributes;

namespace Cadvane.Bench;

/// <summary>
/// One frame of a dense tap song (16 notes a second on each of four lanes) played by scripted key
/// presses; scored, every judgement also goes through the score manager, its labels, the rank bar
/// and a pooled pop-up.
/// </summary>
[MemoryDiagnoser]
public class DenseInputBenchmark
{
    private DenseInputScene m_Scene = null!;

    [Params(false, true)]
    public bool Scored { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Scene = new DenseInputScene(40_000, 0.0625, Scored);
        m_Scene.Start(10);
        for (var i = 0; Scored && i < 2_000; i++)
        {
            m_Scene.Frame(); // every pop-up row's pool grows to the most alive at once
        }
    }

    [Benchmark]
    public void Frame() => m_Scene.Frame();
}
