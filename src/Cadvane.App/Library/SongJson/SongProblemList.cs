namespace Cadvane.App.Library.SongJson;

/// <summary>
/// The problems found in one song file, each at its 1-based line and column. Past the first few
/// hundred, problems are only counted (one last line says how many), so a file of many faults
/// costs no more to read than a sound one.
/// </summary>
internal sealed class SongProblemList
{
    private readonly List<SongProblem> m_Problems = new();
    private int m_Unlisted;
    private int m_UnlistedErrors;
    private bool m_HasErrors;

    public SongProblemList(string file, JsonLines lines)
    {
        File = file;
        Lines = lines;
    }

    public string File { get; }

    /// <summary>Where the file's byte offsets are.</summary>
    public JsonLines Lines { get; }

    public IReadOnlyList<SongProblem> All => m_Unlisted == 0
        ? m_Problems
        : m_Problems.Append(ChartLimits.More(File, m_Unlisted, m_UnlistedErrors)).ToArray();

    public bool HasErrors => m_HasErrors;

    /// <summary>False once the list is full: a warning need not even be worded then.</summary>
    public bool Listing => m_Problems.Count < ChartLimits.MaxProblems;

    public void Add(JsonValue at, string message, ProblemSeverity severity = ProblemSeverity.Error) => Add(at.Offset, message, severity);

    /// <summary>A problem at a byte offset of the file.</summary>
    public void Add(int offset, string message, ProblemSeverity severity = ProblemSeverity.Error)
    {
        if (Counted(severity))
        {
            var (line, column) = Lines.Locate(offset);
            m_Problems.Add(new SongProblem(File, line, column, message, severity));
        }
    }

    /// <summary>A problem at a byte offset whose message is only made when it is listed.</summary>
    public void Add(int offset, Func<string> message, ProblemSeverity severity = ProblemSeverity.Error)
    {
        if (Counted(severity))
        {
            var (line, column) = Lines.Locate(offset);
            m_Problems.Add(new SongProblem(File, line, column, message(), severity));
        }
    }

    public void Add((int Line, int Column) at, string message, ProblemSeverity severity = ProblemSeverity.Error) => Add(at.Line, at.Column, message, severity);

    public void Add(int line, int column, string message, ProblemSeverity severity = ProblemSeverity.Error)
    {
        if (Counted(severity))
        {
            m_Problems.Add(new SongProblem(File, line, column, message, severity));
        }
    }

    // True when the problem is to be listed; otherwise it is only counted.
    private bool Counted(ProblemSeverity severity)
    {
        var error = severity == ProblemSeverity.Error;
        m_HasErrors |= error;
        if (m_Problems.Count < ChartLimits.MaxProblems)
        {
            return true;
        }

        m_Unlisted++;
        m_UnlistedErrors += error ? 1 : 0;
        return false;
    }
}
