/*
 * Checks what a score block shows for a record whose judgements, ranks or rows do not match it
 * neatly. Each test builds a ScoreBlock in the world of a ScoreRig, passes a ScoreData to
 * SetScoreData and reads the labels and sprites back. The rig's log is part of the result: a block
 * with fewer rows than judgements stays quiet, one with more rows than counts warns once.
 */
using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Tests.Scoring;

namespace Cadvane.Rhythm.Tests.UI;

public sealed class ScoreRecordDisplayTests
{
    [Fact]
    public void ARecordShowsItsGroupedScoreRankChainAndTheCountsOfAsManyJudgementsAsTheBlockHasRows()
    {
        var rig = new ScoreRig();
        var song = rig.SongOf(8);
        var block = ScoreBlock.Build(rig.World, rig.World.Create("Canvas").Placement, "Best", rows: 3);
        // The expected "12,345.50" needs a comma for groups and a point for decimals, which depend
        // on the current culture. The old culture is put back in the finally block, so a failed
        // assert does not leave en-US set.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            // Accuracy IDs: 0 Perfect, 1 Good, 2 Bad, 3 Miss.
            var record = new ScoreData(new[] { 0, 0, 0, 1, 1, 2, 3, 3 }, 12345.5f, 3, rig.Settings, song);
            // The eight IDs count up to 3 Perfect, 2 Good, 1 Bad and 2 Miss. With three rows the
            // block shows 3, 2 and 1, and the misses have no row.
            block.Ui.SetScoreData(record);

            Assert.Equal("12,345.50", block.Score.Text);
            Assert.Equal("3", block.MaxChain.Text);
            Assert.Equal("A", block.Rank.Sprite!.Name);
            Assert.Equal(new[] { "3", "2", "1" }, block.CountTexts);
            Assert.Equal(new[] { "Perfect", "Good", "Bad" }, block.IconNames);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Empty(rig.World.Log.Lines);
    }

    [Fact]
    public void ARecordWithoutARankClearsTheIconInsteadOfKeepingThePreviousOne()
    {
        var rig = new ScoreRig();
        var song = rig.SongOf(4);
        var block = ScoreBlock.Build(rig.World, rig.World.Create("Canvas").Placement, "Best");
        // Puts a rank icon on the block first; without it the null check at the end would pass on
        // a block that was never touched.
        block.Ui.SetScoreData(new ScoreData(new[] { 0, 0, 0, 0 }, 400, 4, rig.Settings, song));
        Assert.Equal("A", block.Rank.Sprite!.Name);

        // Keeps the same judgements but gives an empty rank list, so no score can earn a rank.
        var noRanks = ScoringKit.Settings(rig.Settings.OrderedAccuracyTable.ToArray(), Array.Empty<ScoreRank>());
        block.Ui.SetScoreData(new ScoreData(new[] { 1 }, 50, 1, noRanks, song));
        Assert.Null(block.Rank.Sprite);
        Assert.Equal("1", block.MaxChain.Text);
    }

    [Fact]
    public void ABlockWithMoreRowsThanTheRecordCountsShowsZeroPastThemWithOneWarningInsteadOfFailing()
    {
        var rig = new ScoreRig();
        var block = ScoreBlock.Build(rig.World, rig.World.Create("Canvas").Placement, "Best");

        // The score manager's record before any song: nothing counted against the table yet.
        block.Ui.SetScoreData(rig.Manager.GetScoreData());

        Assert.Equal("0", block.MaxChain.Text);
        Assert.Equal(new[] { "0", "0", "0", "0" }, block.CountTexts);
        Assert.Equal(new[] { "Perfect", "Good", "Bad", "Miss" }, block.IconNames);
        // The log may hold one such line for the whole block, although all four rows lack a count.
        Assert.Single(rig.World.Log.Lines, l => l.Message.Contains("has 4 accuracy rows", StringComparison.Ordinal));
    }
}
