namespace Cadvane.App.Library;

/// <summary>Runs a chart reader on a file's text, noting the encoding the text was read in when it was not UTF-8.</summary>
internal static class ChartText
{
    public static SongReadResult Read(SongReader reader, string path, string text, string? encoding)
    {
        var result = reader(path, text);
        if (encoding is null)
        {
            return result;
        }

        var note = SongProblem.Warning(path, 0, $"the file is not UTF-8; it is read as {encoding}");
        SongProblem[] first = [note];
        return new SongReadResult(result.File, result.Charts.Select(c => c.WithWarnings(first)).ToArray(), new JoinedList<SongProblem>(first, result.Problems));
    }
}
