/*
 * Pins down the numbers and short texts shown about a play: its accuracy in percent, the line
 * comparing it with the previous best, and the marker over the playfield. The methods under test
 * are called directly with plain values, so no game world is run.
 */
using Cadvane.App.Results;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Results;

public sealed class ResultsAtAGlanceTests
{
    // Rows worth 100, 50, 10 and 0 points: Perfect, Good, Bad, Miss.
    [Theory]
    [InlineData(new[] { 8, 0, 0, 0 }, 100.0)]
    [InlineData(new[] { 2, 2, 0, 0 }, 75.0)] // (200 + 100) / 400
    [InlineData(new[] { 1, 1, 1, 1 }, 40.0)] // (100 + 50 + 10 + 0) / 400
    [InlineData(new[] { 0, 0, 0, 0 }, 0.0)]
    public void AccuracyIsTheJudgedRowsPointsOverTheBestRowsPoints(int[] counts, double expected)
    {
        // With no judged notes the result must be 0, where a plain 0 / 0 would give NaN.
        Assert.Equal(expected, PlayAccuracy.Percent(counts, TapContent.Settings("S", 95)), 9);
    }

    [Theory]
    [InlineData(1500f, 1200f, true, "New best! +300")]
    [InlineData(900f, 1200f, true, "Best 1,200 (-300)")]
    [InlineData(1200f, 1200f, true, "Best 1,200 (±0)")]
    [InlineData(800f, null, true, "New best!")]
    [InlineData(1500f, 1200f, false, "")]
    public void TheMarkerShowsANewBestWithItsGainOrTheBestAndTheShortfall(float score, float? previous, bool ranked, string expected)
    {
        // An equal score is not a new best, and a first play has no gain to show. An unranked play
        // gets no text even when it scores higher.
        Assert.Equal(expected, EndSummary.MarkerText(score, previous, ranked));
    }

    [Fact]
    public void PlayMarkersNameTheRatePracticeAReplayAndThatNoBestIsKept()
    {
        Assert.Equal(string.Empty, PlayMarkers.Text(PlayOptions.Normal, replay: false));
        Assert.Equal("RATE 1.5x · NO BEST SCORE", PlayMarkers.Text(new PlayOptions { Rate = 1.5f }, replay: false));
        // Parts keep a fixed order, with the note about the best score last.
        Assert.Equal("PRACTICE LOOP · REPLAY · NO BEST SCORE", PlayMarkers.Text(new PlayOptions { PracticeFrom = 10, LoopTo = 20 }, replay: true));
    }
}
