using Tomlyn.Syntax;

namespace Cadvane.App.Library.SongFormat;

/// <summary>The problems found in one song file, each placed at the syntax it is about (1-based line and column).</summary>
internal sealed class SongProblemList
{
    private readonly List<SongProblem> m_Problems = new();

    public SongProblemList(string file) => File = file;

    public string File { get; }

    public IReadOnlyList<SongProblem> All => m_Problems;

    public bool HasErrors => m_Problems.Any(p => p.IsError);

    /// <summary>Adds a problem at <paramref name="at"/>; none means the top of the file.</summary>
    public void Add(SyntaxNodeBase? at, string message, ProblemSeverity severity = ProblemSeverity.Error)
    {
        var (line, column) = at is null ? (1, 1) : (at.Span.Start.Line + 1, at.Span.Start.Column + 1);
        Add(line, column, message, severity);
    }

    public void Add(int line, int column, string message, ProblemSeverity severity = ProblemSeverity.Error) =>
        m_Problems.Add(new SongProblem(File, line, column, message, severity));
}
