using BenchmarkDotNet.Attributes;

namespace Cadvane.Bench;

/// <summary>
/// One frame of play, 400 s into a 20,000-note song, without and with one clip lasting 4,900 s
/// beside the short ones: the long clip must not make every frame walk the clips before it.
/// </summary>
[MemoryDiagnoser]
public class LongClipFrameBenchmark
{
    public static double[] LongClips => new double[] { 0, 4_900 };

    private PlayScene m_Scene = null!;

    [ParamsSource(nameof(LongClips))]
    public double LongClip { get; set; }

    [GlobalSetup]
    public void Setup() => m_Scene = MakeScene(LongClip);

    [Benchmark]
    public void Frame() => m_Scene.Frame();

    internal static PlayScene MakeScene(double longClip)
    {
        var scene = new PlayScene(20_000, 0.1, PlayFrameBenchmark.MakeTemplate, longClip: longClip);
        scene.Start(400);
        return scene;
    }
}
