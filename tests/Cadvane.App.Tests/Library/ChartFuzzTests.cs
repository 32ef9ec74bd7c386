/*
 * Feeds 600 seeded mutations of built-in and corpus charts to the chart readers, gathering every
 * fault so one run reports them all, then checks that earlier calls do not change what an index
 * makes.
 */
using Cadvane.Bench.Fuzz;

namespace Cadvane.App.Tests.Library;

public class ChartFuzzTests
{
    [Fact]
    public void No_reader_throws_on_a_small_seeded_run_of_mutated_charts_of_every_format()
    {
        var corpus = FuzzSeeds.Corpus() ?? throw new DirectoryNotFoundException("the shared chart corpus (../shared/corpus) is not there");
        // With the seed fixed, a fault listed as #i can be made again from its index.
        var mutator = new ChartMutator([.. FuzzSeeds.BuiltIn(), .. corpus], seed: 7);
        var faults = new List<string>();
        for (var i = 0; i < 600; i++)
        {
            var (name, bytes) = mutator.Make(i);
            if (ChartFuzz.Read(i, name, bytes).Fault is { } fault)
            {
                faults.Add($"#{i} {name}: {fault}");
            }
        }

        Assert.Empty(faults);

        // The same seed and index make the same input.
        Assert.Equal(mutator.Make(42).Bytes, new ChartMutator([.. FuzzSeeds.BuiltIn(), .. corpus], seed: 7).Make(42).Bytes);
    }
}
