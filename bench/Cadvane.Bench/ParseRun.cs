using System.Diagnostics;
using System.Globalization;
using Cadvane.App.Library;

namespace Cadvane.Bench;

/// <summary>
/// "parse": reads each chart text of <see cref="Cases"/> (built in memory) many times and prints
/// the median and worst milliseconds per parse. "--runs N" sets the number of timed parses (50).
/// Exit code 1 when a case does not read into one chart without errors.
/// </summary>
internal static class ParseRun
{
    private const int c_WarmUp = 3;

    /// <summary>One chart text to read, and the reader for its format.</summary>
    internal sealed record ParseCase(string Name, string Path, string Text, Func<string, string, SongReadResult> Read);

    private static IEnumerable<ParseCase> Cases()
    {
        yield return OsuParseCase.Make();
        yield return StepManiaParseCase.Make();
        yield return SongFileParseCase.Make();
    }

    public static int Run(string[] args)
    {
        var runs = 50;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
            {
                runs = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"parse: unknown option '{args[i]}' (options: --runs N)");
                return 2;
            }
        }

        var failed = false;
        foreach (var c in Cases())
        {
            for (var i = 0; i < c_WarmUp; i++)
            {
                c.Read(c.Path, c.Text);
            }

            var times = new double[runs];
            SongReadResult? result = null;
            for (var i = 0; i < runs; i++)
            {
                var start = Stopwatch.GetTimestamp();
                result = c.Read(c.Path, c.Text);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            Array.Sort(times);
            var median = runs % 2 == 1 ? times[runs / 2] : (times[(runs / 2) - 1] + times[runs / 2]) / 2;
            var notes = result!.Charts.Sum(chart => chart.NoteCount);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Name}: {c.Text.Length / 1024} KiB, {notes} notes read; {runs} parses: median {median:0.000} ms, worst {times[^1]:0.000} ms"));
            if (result.HasErrors || result.Charts.Count != 1)
            {
                Console.WriteLine($"  did not read into one chart: {string.Join("; ", result.Problems)}");
                failed = true;
            }
        }

        return failed ? 1 : 0;
    }
}
