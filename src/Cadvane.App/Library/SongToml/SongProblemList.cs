/*
 * Collects problems in the order they are reported, for the reader, the entry methods and
 * TomlFields, which share one list per file.
 */
namespace Cadvane.App.Library.SongToml;

/// <summary>The problems found in one song file, each at its 1-based line and column.</summary>
internal sealed class SongProblemList
{
    private readonly List<SongProblem> m_Problems = new();

    public SongProblemList(string file) => File = file;

    public string File { get; }

    /// <summary>
    /// This is the live list, not a copy: problems added later appear in it.
    /// </summary>
    public IReadOnlyList<SongProblem> All => m_Problems;

    /// <summary>
    /// Worked out anew on each call, so the answer can change while reading goes on.
    /// </summary>
    public bool HasErrors => m_Problems.Any(p => p.IsError);

    public void Add(TomlValue at, string message, ProblemSeverity severity = ProblemSeverity.Error) => Add(at.Line, at.Column, message, severity);

    public void Add(int line, int column, string message, ProblemSeverity severity = ProblemSeverity.Error) =>
        m_Problems.Add(new SongProblem(File, line, column, message, severity));
}
