using BenchmarkDotNet.Attributes;

namespace Cadvane.Bench;

/// <summary>One press judged by a tap note: input event, routing to the lane's note, judging, relaying.</summary>
[MemoryDiagnoser]
public class JudgementBenchmark
{
    private JudgementScene m_Scene = null!;

    [GlobalSetup]
    public void Setup() => m_Scene = new JudgementScene();

    [Benchmark]
    public void Judge() => m_Scene.Judge();
}
