using System.Globalization;

namespace Cadvane.Bench.Fuzz;

/// <summary>
/// "replay-fuzz": real replays of the built-in songs recorded by the bot, then --cases N (10,000)
/// damaged copies of them read, matched and some played (--plays N, 20) as the game does, from
/// --seed S (1). Prints the counts and the time; exit code 1 on any exception that got out or any
/// message that was not one line naming the file. Then the cost of reading large files (<see cref="ReplaySizes"/>).
/// </summary>
internal static class ReplayFuzzRun
{
    public static int Run(string[] args)
    {
        var cases = Option(args, "--cases", 10_000);
        var seed = Option(args, "--seed", 1);
        var plays = Option(args, "--plays", 20);
        var folder = Directory.CreateTempSubdirectory("cadvane-replay-fuzz-").FullName;
        try
        {
            var (seeds, songs) = ReplayFuzz.Record(folder);
            Console.WriteLine($"{seeds.Count} real replays of {songs.Count} songs, {seeds.Min(s => s.Length)} to {seeds.Max(s => s.Length)} bytes; seed {seed}");
            var tally = new ReplayFuzz(seeds, songs, folder).Run(seed, cases, plays);
            Console.WriteLine(tally);
            Console.WriteLine($"{tally.Reasons.Count} kinds of refusal; the most common:");
            foreach (var (reason, times) in tally.Reasons.OrderByDescending(r => r.Value).Take(Option(args, "--reasons", 12)))
            {
                Console.WriteLine($"  {times,6}  {reason}");
            }

            foreach (var failure in tally.Failures)
            {
                Console.WriteLine($"  {failure}");
            }

            Console.WriteLine("large files, read twice, the second timed:");
            ReplaySizes.Print(folder);
            return tally.Unhandled > 0 || tally.BadMessages > 0 ? 1 : 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= 0 ? value : fallback;
    }
}
