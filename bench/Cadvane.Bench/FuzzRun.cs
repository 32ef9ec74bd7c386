/*
 * Hammers the chart readers with damaged and deliberately costly input and turns the outcomes into
 * printed figures and an exit code. Run parses its options, joins the built-in seeds with the
 * shared corpus and hands them to one ChartMutator. With --only it makes and reads a single input
 * and returns. Otherwise it reads the inputs of Known first and then the mutated ones by index,
 * each through ChartFuzz.Read. Outcomes over the limits from both passes share one list, and a
 * full run exits 0 only when that list stays empty.
 */
using System.Globalization;
using System.Text;
using Cadvane.Bench.Fuzz;

namespace Cadvane.Bench;

/// <summary>
/// "fuzz": reads mutated charts of every format in this process (--count N, 100,000; --seed S, 1;
/// --only I reads input I alone, --save FILE then writes it out) and the inputs known to have cost time growing faster than their
/// size. Prints the count, the slowest input and the most allocation per byte; exits 1 when a
/// reader throws or an input goes over the limits of <see cref="ChartFuzz"/>, naming each such input.
/// </summary>
internal static class FuzzRun
{
    public static int Run(string[] args)
    {
        var count = 100_000;
        var seed = 1;
        int? only = null;
        string? save = null;
        for (var i = 1; i < args.Length; i++)
        {
            // Null when the next argument is missing, not a whole number or negative, so "--seed
            // -3" fails its guard below and ends as an unknown option.
            var value = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : (int?)null;
            switch (args[i])
            {
                // Zero is refused here because the summary after the loop needs at least one
                // outcome for its slowest and hungriest lines.
                case "--count" when value is > 0:
                    count = value.Value;
                    break;
                case "--seed" when value is not null:
                    seed = value.Value;
                    break;
                case "--only" when value is not null:
                    only = value.Value;
                    break;
                case "--save" when i + 1 < args.Length:
                    save = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"fuzz: unknown option '{args[i]}' (options: --count N, --seed S, --only I, --save FILE)");
                    return 2;
            }

            // Steps over the value, which every accepted option has.
            i++;
        }

        var corpus = FuzzSeeds.Corpus();
        // Exit code 2 keeps a failed set-up apart from 1, which means an input went over.
        if (corpus is null)
        {
            Console.Error.WriteLine("fuzz: the shared chart corpus (../shared/corpus beside the repository) is not there");
            return 2;
        }

        var seeds = FuzzSeeds.BuiltIn().Concat(corpus).ToArray();
        // Both modes give the mutator the same seed array and seed number, so --only can ask for
        // an input by the index a full run printed.
        var mutator = new ChartMutator(seeds, seed);
        var over = new List<ChartFuzz.Outcome>();
        if (only is { } one)
        {
            var (name, bytes) = mutator.Make(one);
            var outcome = ChartFuzz.Read(one, name, bytes);
            Console.WriteLine(Describe(outcome));
            if (save is not null)
            {
                File.WriteAllBytes(save, bytes);
            }

            return outcome.Over ? 1 : 0;
        }

        Console.WriteLine("Inputs whose cost once grew faster than their size:");
        foreach (var (name, bytes) in Known())
        {
            // The index -1 marks an input that no mutation made; --only refuses negatives, so it
            // cannot be mistaken for a repeatable index.
            var outcome = ChartFuzz.Read(-1, name, bytes);
            Console.WriteLine("  " + Describe(outcome));
            if (outcome.Over)
            {
                over.Add(outcome);
            }
        }

        // Null until the first mutated input is read; the strict comparisons below then keep the
        // earlier input on a tie.
        var slowest = default(ChartFuzz.Outcome);
        var hungriest = default(ChartFuzz.Outcome);
        // A long, since 100,000 inputs averaging 22,000 bytes already add up to more than an int
        // holds.
        long total = 0;
        var largest = 0;
        var faults = 0;
        var started = DateTime.UtcNow;
        for (var i = 0; i < count; i++)
        {
            var (name, bytes) = mutator.Make(i);
            var outcome = ChartFuzz.Read(i, name, bytes);
            total += bytes.Length;
            largest = Math.Max(largest, bytes.Length);
            faults += outcome.Fault is null ? 0 : 1;
            if (slowest is null || outcome.Seconds > slowest.Seconds)
            {
                slowest = outcome;
            }

            if (hungriest is null || outcome.PerByte > hungriest.PerByte)
            {
                hungriest = outcome;
            }

            if (outcome.Over)
            {
                over.Add(outcome);
                Console.WriteLine("  over: " + Describe(outcome));
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} mutated charts (seed {seed}) from {seeds.Length} seeds, {total / 1048576.0:0.0} MiB, the largest {largest / 1024} KiB, in {(DateTime.UtcNow - started).TotalSeconds:0.0} s"));
        Console.WriteLine("  slowest: " + Describe(slowest!));
        Console.WriteLine("  most allocation per byte: " + Describe(hungriest!));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  readers threw: {faults}; over {ChartFuzz.MaxSeconds} s or {ChartFuzz.MaxBytesPerByte} MB per MB: {over.Count(o => o.Fault is null)}"));
        return over.Count == 0 ? 0 : 1;
    }

    private static string Describe(ChartFuzz.Outcome o) => string.Create(CultureInfo.InvariantCulture,
        $"#{o.Index} {o.Name}: {o.Size} bytes, {o.Seconds * 1000:0.0} ms, {o.Allocated / 1048576.0:0.0} MiB allocated ({o.PerByte:0.0} per byte){(o.Fault is null ? string.Empty : " THREW " + o.Fault)}");

    // The files that once took minutes: many empty #NOTEDATA blocks, many charts of one name, a one-line song file of many problems, extreme tempos.
    private static IEnumerable<(string Name, byte[] Bytes)> Known()
    {
        static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
        yield return ("songs/k/blocks.ssc", Utf8("#BPMS:0=120;\n" + string.Concat(Enumerable.Repeat("#NOTEDATA:;\n", 10_000))));
        // At 12 bytes a block this is about 1 MB, 8.7 times the blocks of the input above: linear
        // cost grows about 8.7 times, quadratic cost about 76 times.
        yield return ("songs/k/blocks-1mb.ssc", Utf8("#BPMS:0=120;\n" + string.Concat(Enumerable.Repeat("#NOTEDATA:;\n", 87_000))));
        yield return ("songs/k/names.sm", Utf8("#BPMS:0=120;\n" + string.Concat(Enumerable.Repeat("#NOTES:dance-single::Hard:1::\n1000\n;\n", 8_000))));
        // The closing "format" property follows the last generated comma, which keeps the JSON
        // valid.
        yield return ("songs/k/song.json", Utf8("{" + string.Concat(Enumerable.Range(0, 60_000).Select(i => $"\"k{i}\":[1,{{\"x\":2}}],")) + "\"format\":1}"));
        // 1e400 is beyond the range of a double, and the empty last lane takes up the trailing
        // comma.
        yield return ("songs/k/keys.json/song.json", Utf8("{\"format\":1,\"lanes\":[" + string.Concat(Enumerable.Repeat("{\"clips\":[{\"start\":1e400,\"kind\":7}]},", 40_000)) + "{}]}"));
        // Each number fits a double, and even the 50,000 stops on one beat sum to 5e304, still
        // finite.
        yield return ("songs/k/tempo.sm", Utf8("#BPMS:0=1e-300,1=1e300;\n#STOPS:" + string.Concat(Enumerable.Repeat("1=1e300,", 50_000)) + ";\n#NOTES:dance-single::Hard:1::\n1000\n;\n"));
        // Fake ranges cover every other beat up to 39,999, against 80,000 rows a beat apart;
        // testing each row against each range would take 1.6 billion steps.
        yield return ("songs/k/fakes.ssc", Utf8("#BPMS:0=120;\n#FAKES:" + string.Concat(Enumerable.Range(0, 20_000).Select(i => $"{i * 2}=1,")) + ";\n#NOTES:dance-single::Hard:1::\n" + string.Concat(Enumerable.Repeat("1000\n0100\n0010\n0001\n,\n", 20_000)) + ";\n"));
        // The beat length 1e-320 is so small that 60000 divided by it overflows to infinity, and
        // all 40,000 notes share one column and one time, 100,000 s into the song.
        yield return ("songs/k/far.osu", Utf8("osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,1e-320,4,2,0,100,1,0\n[HitObjects]\n" + string.Concat(Enumerable.Repeat("64,192,1e8,1,0,0:0:0:0:\n", 40_000))));
    }
}
