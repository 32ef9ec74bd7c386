namespace Cadvane.App.Library;

/// <summary>
/// Writes a chart out as a song folder of the game's own format: a folder named after the chart
/// holding "song.json" and a copy of the audio. An existing folder is never written over, so a
/// song already imported keeps whatever it holds.
/// </summary>
public static class SongImporter
{
    public const string SongFileName = SongJson.SongFile.FileName;

    /// <summary>The song folder written under <paramref name="songsRoot"/>, or null with the reason.</summary>
    public static string? Import(SongDefinition chart, string songsRoot, out string? problem) => Import(chart, songsRoot, out problem, out _);

    /// <summary>
    /// The song folder written under <paramref name="songsRoot"/>, or null with the reason;
    /// <paramref name="warning"/> says what was written other than asked (a chart with no music is written without any).
    /// </summary>
    public static string? Import(SongDefinition chart, string songsRoot, out string? problem, out string? warning)
    {
        warning = chart?.AudioFile.Length == 0 ? "the chart names no audio file: the song is written without one and plays in silence" : null;
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentException.ThrowIfNullOrWhiteSpace(songsRoot);
        problem = null;
        string? audio = null;
        if (chart.AudioFile.Length > 0)
        {
            audio = SongFiles.Inside(RealPath.Resolve(chart.Folder) ?? chart.Folder, chart.AudioFile, out var refusal);
            problem = refusal is not null ? $"the audio file '{chart.AudioFile}' is refused: {refusal}"
                : audio is null ? $"the audio file '{chart.AudioFile}' is refused"
                : SongFiles.FileProblem(audio, long.MaxValue) is { } bad ? $"the audio file '{chart.AudioFile}': {bad}"
                : null;
            if (problem is not null)
            {
                return null;
            }
        }

        var folder = Path.Combine(songsRoot, FolderName(chart.Name));
        if (Directory.Exists(folder) || File.Exists(folder))
        {
            problem = $"'{folder}' is there already; remove it first, or import into another folder with --to";
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            var audioName = audio is null ? string.Empty : Path.GetFileName(audio);
            if (audio is not null)
            {
                File.Copy(audio, Path.Combine(folder, audioName));
            }

            File.WriteAllText(Path.Combine(folder, SongFileName), SongJson.SongFile.Write(WithAudio(chart, audioName, folder)));
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"could not write '{folder}': {ex.Message}";
            return null;
        }
    }

    /// <summary>A folder name for a song: its name with anything a file system may refuse replaced.</summary>
    public static string FolderName(string name)
    {
        var chars = (name ?? string.Empty).Select(c => char.IsLetterOrDigit(c) || " -_.,()[]'&+!".Contains(c) ? c : '_').ToArray();
        var folder = new string(chars).Trim().TrimEnd('.');
        return folder.Length == 0 || folder.All(c => c == '.') ? "song" : folder;
    }

    private static SongDefinition WithAudio(SongDefinition c, string audio, string folder) => new()
    {
        Title = c.Title,
        Artist = c.Artist,
        Charter = c.Charter,
        Description = c.Description,
        ChartName = c.ChartName,
        Difficulty = c.Difficulty,
        AudioFile = audio,
        Folder = folder,
        SourceFile = Path.Combine(folder, SongFileName),
        PreviewStart = c.PreviewStart,
        PreviewLength = c.PreviewLength,
        Bpm = c.Bpm,
        Tempo = c.Tempo,
        Lanes = c.Lanes,
        Best = c.Best,
        Mines = c.Mines,
        Fakes = c.Fakes,
        Warnings = c.Warnings,
    };
}
