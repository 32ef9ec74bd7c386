namespace Cadvane.App.Library.StepMania;

/// <summary>The song's own tags every chart of the file shares: texts, audio file and preview.</summary>
internal sealed record SongHeader(string Title, string? Artist, string? Credit, string Music, double PreviewStart, double PreviewLength)
{
    public static SongHeader Read(string path, Dictionary<string, SimfileTag> tags, List<SongProblem> problems)
    {
        string Text(string name) => tags.TryGetValue(name, out var tag) ? tag.Value.Trim() : string.Empty;

        // The native texts first; the transliterations only when there are none.
        var title = First(Text("TITLE"), Text("TITLETRANSLIT")) ?? Path.GetFileNameWithoutExtension(path);
        var music = Text("MUSIC");
        if (music.Length == 0)
        {
            problems.Add(new SongProblem(path, 0, 0, "no #MUSIC: the song names no audio file", ProblemSeverity.Warning));
        }

        return new SongHeader(title, First(Text("ARTIST"), Text("ARTISTTRANSLIT")), First(Text("CREDIT")), music,
            Seconds(path, tags, "SAMPLESTART", problems), Seconds(path, tags, "SAMPLELENGTH", problems));
    }

    private static string? First(params string[] texts) => texts.FirstOrDefault(t => t.Length > 0);

    private static double Seconds(string path, Dictionary<string, SimfileTag> tags, string name, List<SongProblem> problems)
    {
        if (!tags.TryGetValue(name, out var tag) || tag.Value.Trim().Length == 0)
        {
            return 0;
        }

        if (SimfileValues.TryNumber(tag.Value, out var seconds))
        {
            return seconds;
        }

        problems.Add(new SongProblem(path, tag.Line, tag.Column, $"#{name}: '{tag.Value.Trim()}' is not a number; 0 is used", ProblemSeverity.Warning));
        return 0;
    }
}
