/*
 * Compares computed ratings with what the corpus's authors wrote, in two ways. Within a song's
 * charts of one steps type, ratings must rise with the named difficulty; over all charts with a
 * level, the rank correlation of level and rating must reach 0.85. A further test checks that
 * speed raises the rating and that a chart without notes gives zero. The figures go to the test
 * output before they are asserted, so a failing run still shows them.
 */
using Cadvane.App.Library;
using Xunit.Abstractions;

namespace Cadvane.App.Tests.Library;

/// <summary>The game's difficulty rating against the corpus's authored difficulties and levels.</summary>
public sealed class ChartRatingTests
{
    /// <summary>
    /// A name's place in this array is its rank, so the order of the entries matters.
    /// </summary>
    private static readonly string[] s_Order = { "Beginner", "Easy", "Medium", "Hard", "Challenge" };

    private readonly ITestOutputHelper m_Output;

    public ChartRatingTests(ITestOutputHelper output) => m_Output = output;

    [Fact]
    public void EverySongsDifficultiesRankInTheirAuthoredOrderAndFollowTheirLevels()
    {
        var charts = CorpusCharts().Where(c => c.Chart.NoteCount > 0).ToList();
        Assert.NotEmpty(charts);
        // The first word of the chart name is the steps type; grouping by it keeps single and
        // double charts of one file from being ranked against each other.
        foreach (var song in charts.GroupBy(c => (c.File, StepsType: c.Chart.ChartName!.Split(' ')[0])))
        {
            // The last word of the name gives the rank. A name ending in anything else, such as a
            // number, gets -1 and is left out of the ranking.
            var ranked = song.Select(c => (Level: Array.IndexOf(s_Order, c.Chart.ChartName!.Split(' ')[^1]), Rating: ChartRating.Of(c.Chart)))
                .Where(c => c.Level >= 0).OrderBy(c => c.Level).ToArray();
            m_Output.WriteLine($"{Path.GetFileName(song.Key.File)} {song.Key.StepsType}: " + string.Join(", ", ranked.Select(r => $"{s_Order[r.Level]} {r.Rating:0.00}")));
            // Neighbours must rise strictly, so equal ratings fail too; a group of one chart
            // passes with nothing compared.
            for (var i = 1; i < ranked.Length; i++)
            {
                Assert.True(ranked[i].Rating > ranked[i - 1].Rating, $"{song.Key}: {s_Order[ranked[i].Level]} rates {ranked[i].Rating:0.00}, not above {s_Order[ranked[i - 1].Level]} at {ranked[i - 1].Rating:0.00}");
            }
        }

        var rated = charts.Where(c => c.Chart.Difficulty > 0).Select(c => (Level: (double)c.Chart.Difficulty, Rating: ChartRating.Of(c.Chart))).ToArray();
        var rho = Spearman(rated.Select(r => r.Level).ToArray(), rated.Select(r => r.Rating).ToArray());
        m_Output.WriteLine($"Spearman over {rated.Length} charts: {rho:0.000}");
        Assert.True(rho >= 0.85, $"Spearman {rho:0.000}");
    }

    [Fact]
    public void FasterIsHarderAndAnEmptyChartRatesZero()
    {
        var chart = CorpusCharts().First(c => c.Chart.NoteCount > 100).Chart;
        // At 1.5 times the speed the rating must grow by more than a fifth, not merely rise.
        Assert.True(ChartRating.Of(chart, 1.5) > ChartRating.Of(chart) * 1.2);
        Assert.True(ChartRating.Of(chart, 0.75) < ChartRating.Of(chart));
        Assert.Equal(0, ChartRating.Of(new SongDefinition { Title = "Empty", AudioFile = "a.ogg", Lanes = new[] { Array.Empty<SongClip>() } }));
    }

    /// <summary>
    /// File paths are sorted ordinally because the file system's order is not fixed; that keeps the
    /// chart taken by First the same from run to run.
    /// </summary>
    private static IEnumerable<(string File, SongDefinition Chart)> CorpusCharts() =>
        Directory.EnumerateFiles(RepoPaths.SharedCorpus, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".sm", StringComparison.Ordinal) || f.EndsWith(".ssc", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .SelectMany(f => ChartFile.Read(f).Charts.Select(c => (f, c)));

    /// <summary>
    /// This is the ordinary correlation taken over ranks, so only order counts, not the scale of
    /// levels or ratings. If all values on one side are equal it divides zero by zero, and the
    /// resulting NaN fails the caller's comparison.
    /// </summary>
    private static double Spearman(double[] a, double[] b)
    {
        var ra = Ranks(a);
        var rb = Ranks(b);
        var ma = ra.Average();
        var mb = rb.Average();
        var cov = ra.Zip(rb, (x, y) => (x - ma) * (y - mb)).Sum();
        return cov / Math.Sqrt(ra.Sum(x => (x - ma) * (x - ma)) * rb.Sum(y => (y - mb) * (y - mb)));
    }

    // Ties share the mean of their ranks.
    private static double[] Ranks(double[] values)
    {
        var order = values.Select((v, i) => (v, i)).OrderBy(x => x.v).ToArray();
        var ranks = new double[values.Length];
        for (var i = 0; i < order.Length;)
        {
            var j = i;
            while (j + 1 < order.Length && order[j + 1].v == order[i].v)
            {
                j++;
            }

            for (var k = i; k <= j; k++)
            {
                // For the values 5, 3, 5 the two fives sit at sorted places 1 and 2 and both get
                // 1.5, giving 1.5, 0, 1.5. Ranks start at 0, which the correlation does not notice
                // since it subtracts the mean.
                ranks[order[k].i] = (i + j) / 2.0;
            }

            i = j + 1;
        }

        return ranks;
    }
}
