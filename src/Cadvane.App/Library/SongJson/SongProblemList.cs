namespace Cadvane.App.Library.SongJson;

/// <summary>The problems found in one song file, each at its 1-based line and column.</summary>
internal sealed class SongProblemList
{
    private readonly List<SongProblem> m_Problems = new();

    public SongProblemList(string file, JsonLines lines)
    {
        File = file;
        Lines = lines;
    }

    public string File { get; }

    /// <summary>Where the file's byte offsets are.</summary>
    public JsonLines Lines { get; }

    public IReadOnlyList<SongProblem> All => m_Problems;

    public bool HasErrors => m_Problems.Any(p => p.IsError);

    public void Add(JsonValue at, string message, ProblemSeverity severity = ProblemSeverity.Error) => Add(Lines.Locate(at.Offset), message, severity);

    public void Add((int Line, int Column) at, string message, ProblemSeverity severity = ProblemSeverity.Error) => Add(at.Line, at.Column, message, severity);

    public void Add(int line, int column, string message, ProblemSeverity severity = ProblemSeverity.Error) =>
        m_Problems.Add(new SongProblem(File, line, column, message, severity));
}
