namespace Cadvane.App.Library.StepMania;

/// <summary>The song's own tags every chart of the file shares: texts, audio file and preview.</summary>
internal sealed record SongHeader(string Title, string? Artist, string? Credit, string Music, double PreviewStart, double PreviewLength)
{
    /// <summary>#TITLE as written, in whatever script.</summary>
    public string? TitleNative { get; init; }

    /// <summary>#TITLETRANSLIT.</summary>
    public string? TitleLatin { get; init; }

    public string? ArtistNative { get; init; }

    public string? ArtistLatin { get; init; }

    public string? Subtitle { get; init; }

    /// <summary>#ORIGIN: where the music comes from.</summary>
    public string? Source { get; init; }

    /// <summary>#GENRE, searched as the song's tags.</summary>
    public string? Tags { get; init; }

    public string? Background { get; init; }

    /// <summary>#BANNER, or #JACKET when there is no banner.</summary>
    public string? Banner { get; init; }

    public static SongHeader Read(string path, Dictionary<string, SimfileTag> tags, List<SongProblem> problems)
    {
        string Text(string name) => tags.TryGetValue(name, out var tag) ? tag.Value.Trim() : string.Empty;

        // The native texts first; the transliterations when there are none, or when the native
        // text is in a script the game's font does not draw. A missing #MUSIC is the library's to report.
        var title = Shown(Text("TITLE"), Text("TITLETRANSLIT")) ?? Path.GetFileNameWithoutExtension(path);
        var music = Text("MUSIC");
        return new SongHeader(title, Shown(Text("ARTIST"), Text("ARTISTTRANSLIT")), First(Text("CREDIT")), music,
            Seconds(path, tags, "SAMPLESTART", problems), Seconds(path, tags, "SAMPLELENGTH", problems))
        {
            TitleNative = First(Text("TITLE")),
            TitleLatin = First(Text("TITLETRANSLIT")),
            ArtistNative = First(Text("ARTIST")),
            ArtistLatin = First(Text("ARTISTTRANSLIT")),
            Subtitle = First(Text("SUBTITLE"), Text("SUBTITLETRANSLIT")),
            Source = First(Text("ORIGIN")),
            Tags = First(Text("GENRE")),
            Background = First(Text("BACKGROUND")),
            Banner = First(Text("BANNER"), Text("JACKET")),
        };
    }

    private static string? First(params string[] texts) => texts.FirstOrDefault(t => t.Length > 0);

    private static string? Shown(string native, string translit) =>
        native.Length > 0 && (translit.Length == 0 || FontText.Draws(native)) ? native : First(translit);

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
