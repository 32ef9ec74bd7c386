using BenchmarkDotNet.Attributes;
using Cadvane.App.Library;
using Cadvane.App.Library.SongFormat;

namespace Cadvane.Bench;

/// <summary>
/// Reading and writing a long song file: 10 lanes of 2,000 clips each (a mix of every kind), the
/// work a song folder costs when the library is scanned.
/// </summary>
[MemoryDiagnoser]
public class SongFileBenchmark
{
    private static readonly ClipKind[] s_Kinds = Enum.GetValues<ClipKind>();

    private SongDefinition m_Song = null!;
    private string m_Text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var lanes = new IReadOnlyList<SongClip>[10];
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            lanes[lane] = Enumerable.Range(0, 2_000)
                .Select(i => (i * 0.75) + (lane * 0.05))
                .Select((start, i) => new SongClip(start, 0.6, s_Kinds[i % s_Kinds.Length], s_Kinds[i % s_Kinds.Length] == ClipKind.Counter ? 2 : 0))
                .ToArray();
        }

        m_Song = new SongDefinition { Title = "Long", AudioFile = "long.ogg", Bpm = 120, Lanes = lanes };
        m_Text = SongFile.Write(m_Song);
    }

    [Benchmark]
    public SongReadResult Read() => SongFile.Read("/songs/long/song.toml", m_Text);

    [Benchmark]
    public string Write() => SongFile.Write(m_Song);
}
