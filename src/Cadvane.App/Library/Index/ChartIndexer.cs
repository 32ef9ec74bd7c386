namespace Cadvane.App.Library.Index;

/// <summary>Makes the index's summary of a chart read from a file.</summary>
internal static class ChartIndexer
{
    /// <summary>
    /// The summary of <paramref name="chart"/>, chart <paramref name="index"/> of the file
    /// <paramref name="file"/>; <paramref name="audioProblem"/> is what a look at its audio file found.
    /// </summary>
    public static IndexedChart Summarise(SongDefinition chart, int index, IndexedFile file, string? audioProblem)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var min = chart.Bpm;
        var max = chart.Bpm;
        foreach (var segment in chart.Tempo)
        {
            min = Math.Min(min, (float)segment.Bpm);
            max = Math.Max(max, (float)segment.Bpm);
        }

        var shift = SongAssets.StartShift(chart);
        return new IndexedChart
        {
            File = file.Path,
            Index = index,
            Size = file.Size,
            Modified = file.Modified,
            ContentHash = file.Hash,
            Folder = chart.Folder,
            Pack = Path.GetFileName(Path.GetDirectoryName(chart.Folder.TrimEnd('/', '\\'))) ?? string.Empty,
            Title = chart.Title,
            Artist = chart.Artist,
            Creator = chart.Charter,
            Description = chart.Description,
            ChartName = chart.ChartName,
            Difficulty = chart.Difficulty,
            AudioFile = chart.AudioFile,
            AudioProblem = audioProblem,
            Keys = chart.LaneCount,
            Notes = chart.NoteCount,
            Holds = chart.HoldCount,
            Length = ChartSummary.LastMoment(chart),
            Duration = chart.Length + shift,
            Bpm = chart.Bpm,
            BpmMin = min,
            BpmMax = max,
            PreviewStart = chart.PreviewStart,
            Rating = ChartRating.Of(chart),
            AddedAt = file.Seen,
        };
    }
}
