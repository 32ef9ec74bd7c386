namespace Cadvane.App.Library;

/// <summary>
/// One problem found reading a song or chart file: the file, the line and column (1-based, 0 when
/// not known) and the reason. Printed as "file:line:column: error: reason".
/// </summary>
public sealed record SongProblem(string File, int Line, int Column, string Message, ProblemSeverity Severity = ProblemSeverity.Error)
{
    public bool IsError => Severity == ProblemSeverity.Error;

    public static SongProblem Warning(string file, int line, string message) => new(file, line, 0, message, ProblemSeverity.Warning);

    public override string ToString()
    {
        var where = Line <= 0 ? File : Column <= 0 ? $"{File}:{Line}" : $"{File}:{Line}:{Column}";
        return $"{where}: {(IsError ? "error" : "warning")}: {Message}";
    }
}
