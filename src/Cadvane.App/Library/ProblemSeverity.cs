namespace Cadvane.App.Library;

/// <summary>Whether a problem stops a chart from loading (an error) or is only reported (a warning).</summary>
public enum ProblemSeverity
{
    Warning,
    Error,
}
