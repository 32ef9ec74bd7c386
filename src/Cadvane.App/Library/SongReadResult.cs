namespace Cadvane.App.Library;

/// <summary>
/// What reading one song or chart file gave: its charts, and every problem with its line (past
/// the first few hundred, one line counts the rest). A chart with an error is not among the charts.
/// </summary>
public sealed record SongReadResult(string File, IReadOnlyList<SongDefinition> Charts, IReadOnlyList<SongProblem> Problems)
{
    public IReadOnlyList<SongProblem> Problems { get; init; } = ChartLimits.Capped(File, Problems);

    public bool HasErrors => Problems.Any(p => p.IsError);

    public static SongReadResult Failed(string file, SongProblem problem) => new(file, Array.Empty<SongDefinition>(), new[] { problem });
}
