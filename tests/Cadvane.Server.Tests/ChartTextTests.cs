/*
 * Pins down how strictly ChartText.Parse reads a chart: a good text gives a chart, and a bad one
 * gives null with a reason naming the part that failed. The theory changes one thing at a time in
 * a small valid text, and the last test goes past the number of lanes allowed.
 */
using Cadvane.Server.Charts;

namespace Cadvane.Server.Tests;

public sealed class ChartTextTests
{
    /// <summary>
    /// The tempo is in millionths, so 120000000 reads as 120. A lane heading gives its index,
    /// counted from 0, and its number of notes: "lane 0 2" with one note after it fails. The number
    /// before a note's kind is the length of its name, so "2:Tap" fails, while "4:Mine" has the
    /// right length and is still refused.
    /// </summary>
    [Theory]
    [InlineData("bpm 120000000\nlane 0 1\n0 0 3:Tap 0\n", null)]
    [InlineData("bpm 120000000\nlane 0 1\n0 0 3:Tap 0", "line break")]
    [InlineData("lane 0 0\n", "tempo")]
    [InlineData("bpm -5\nlane 0 0\n", "tempo")]
    [InlineData("bpm 120000000\nlane 1 0\n", "heading")]
    [InlineData("bpm 120000000\nlane 0 2\n0 0 3:Tap 0\n", "note")]
    [InlineData("bpm 120000000\nlane 0 1\n0 0 4:Mine 0\n", "note")]
    [InlineData("bpm 120000000\nlane 0 1\n0 0 2:Tap 0\n", "note")]
    [InlineData("bpm 120000000\nlane 0 1\n3600000001 0 3:Tap 0\n", "note")]
    [InlineData("bpm 120000000\nlane 0 1\n-1 0 3:Tap 0\n", "note")]
    [InlineData("bpm 120000000\nlane 0 1\n0 0 3:Tap 0; DROP TABLE charts\n", "note")]
    [InlineData("bpm 120000000\n", "no lanes")]
    public void A_chart_text_is_read_strictly(string text, string? problem)
    {
        var chart = ChartText.Parse(text, out var reason);
        if (problem is null)
        {
            Assert.NotNull(chart);
            Assert.Equal(120, chart.Bpm);
        }
        else
        {
            Assert.Null(chart);
            Assert.Contains(problem, reason, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void More_lanes_than_the_game_plays_are_refused()
    {
        // Eleven lanes numbered 0 to 10, each well formed and without notes, so only their number
        // can be the reason for the refusal.
        var text = "bpm 1000000\n" + string.Concat(Enumerable.Range(0, 11).Select(i => $"lane {i} 0\n"));
        Assert.Null(ChartText.Parse(text, out var reason));
        Assert.Contains("lanes", reason, StringComparison.Ordinal);
    }
}
