using System.Globalization;

namespace Cadvane.App.Library;

/// <summary>
/// The bounds every chart is held to, whatever its format: tempos, pauses, note times and scroll
/// factors that are finite and sane, so no later sum overflows and no song runs for days. A value
/// beyond them refuses the chart with the line that holds it.
/// </summary>
public static class ChartLimits
{
    public const double MinBpm = 0.001;
    public const double MaxBpm = 100_000;

    /// <summary>The longest song, in seconds: 24 hours. Note times, stops and delays stay within it.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    /// <summary>The largest scroll factor either way.</summary>
    public const double MaxScroll = 1_000;

    /// <summary>The most problems one file reports in full; the rest are counted in one last line.</summary>
    public const int MaxProblems = 200;

    public static bool BpmOk(double bpm) => bpm is >= MinBpm and <= MaxBpm;

    public static bool TimeOk(double seconds) => double.IsFinite(seconds) && Math.Abs(seconds) <= MaxSeconds;

    public static bool PauseOk(double seconds) => double.IsFinite(seconds) && seconds is >= 0 and <= MaxSeconds;

    public static bool ScrollOk(double factor) => double.IsFinite(factor) && Math.Abs(factor) <= MaxScroll;

    /// <summary>Why a tempo is refused: "the tempo 1E+300 BPM is outside 0.001 to 100,000 BPM".</summary>
    public static string BpmProblem(double bpm) =>
        string.Create(CultureInfo.InvariantCulture, $"the tempo {bpm} BPM is outside {MinBpm} to {MaxBpm:#,0} BPM");

    public static string TimeProblem(string what, double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} at {seconds} s is beyond the 24 hours a song may last");

    /// <summary>
    /// The problems as a file reports them: at most <see cref="MaxProblems"/>, then one line that
    /// counts the rest (an error when any of them is).
    /// </summary>
    public static IReadOnlyList<SongProblem> Capped(string file, IReadOnlyList<SongProblem> problems)
    {
        if (problems.Count <= MaxProblems)
        {
            return problems;
        }

        var kept = new List<SongProblem>(MaxProblems + 1);
        for (var i = 0; i < MaxProblems; i++)
        {
            kept.Add(problems[i]);
        }

        var errors = 0;
        for (var i = MaxProblems; i < problems.Count; i++)
        {
            errors += problems[i].IsError ? 1 : 0;
        }

        kept.Add(More(file, problems.Count - MaxProblems, errors));
        return kept;
    }

    /// <summary>The line that stands for problems not listed one by one.</summary>
    public static SongProblem More(string file, int count, int errors) =>
        new(file, 0, 0, string.Create(CultureInfo.InvariantCulture, $"{count} more problems ({errors} errors) are not listed"),
            errors > 0 ? ProblemSeverity.Error : ProblemSeverity.Warning);
}
