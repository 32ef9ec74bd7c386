using Cadvane.App.Notices;

namespace Cadvane.App.Library;

/// <summary>
/// One problem found reading a song or chart file: the file, the line and column (1-based, 0 when
/// not known) and the reason. Printed as "file:line:column: error: reason". Shown to the player,
/// problems of one severity share a notice ("12 charts were skipped — see Messages").
/// </summary>
public sealed record SongProblem(string File, int Line, int Column, string Message, ProblemSeverity Severity = ProblemSeverity.Error) : INoticeGroup
{
    public bool IsError => Severity == ProblemSeverity.Error;

    string INoticeGroup.NoticeGroup => IsError ? "songs: errors" : "songs: warnings";

    string INoticeGroup.NoticeSummary(int count) =>
        IsError ? $"{count} charts were skipped — see Messages" : $"{count} warnings about songs — see Messages";

    public static SongProblem Warning(string file, int line, string message) => new(file, line, 0, message, ProblemSeverity.Warning);

    public override string ToString()
    {
        var where = Line <= 0 ? File : Column <= 0 ? $"{File}:{Line}" : $"{File}:{Line}:{Column}";
        return $"{where}: {(IsError ? "error" : "warning")}: {Message}";
    }
}
