namespace Cadvane.App.Headless;

/// <summary>How one chart's play went: its result, or why there is none, with the problems it logged.</summary>
public sealed record FolderPlayOutcome(FolderChart Chart, HeadlessResult? Result, string? Error, IReadOnlyList<string> Problems, double WallSeconds)
{
    /// <summary>The chart's line: <c>FILE: NAME (replay|autoplay): result: ...</c>, or <c>... no result: reason</c>.</summary>
    public string Line()
    {
        var by = Chart.Replay is null ? "autoplay" : $"replay {Path.GetFileName(Chart.ReplayPath)}";
        return Result is { } result
            ? $"{Chart.File}: {Chart.Song.Name} ({by}): {result.ResultLine()}"
            : $"{Chart.File}: {Chart.Song.Name} ({by}): no result: {Error}";
    }
}
