/*
 * Checks how ScoreSettings orders its accuracy and rank tables, finds the row for an offset or a
 * percentage, and copes with incomplete or badly named rows. Most tests use the ScoringKit tables,
 * which are authored out of order so that the sorting shows. The tables are prepared on first use,
 * so no test has to call Initialize before a lookup.
 */
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Tests.Support;

namespace Cadvane.Rhythm.Tests.Scoring;

public sealed class ScoreSettingsTests
{
    [Fact]
    public void TheAccuracyTableIsOrderedHitsByThresholdThenMissesAndTheBestRowSetsTheMaximum()
    {
        var settings = ScoringKit.Settings();

        Assert.Equal(new[] { "Perfect", "Good", "Bad", "Miss" }, ScoringKit.Names(settings.OrderedAccuracyTable));
        // An ID is the row's index in the ordered table, the same number a score record keeps in
        // its histogram.
        Assert.Equal(new[] { 0, 1, 2, 3 }, settings.OrderedAccuracyTable.Select(settings.GetID));
        // Rows are found by identity: a new row with the same name and values is not in the table
        // and gets -1.
        Assert.Equal(-1, settings.GetID(ScoringKit.Row("Perfect", 10, 100)));
        Assert.Equal(100, settings.MaxNoteScore);
        Assert.Equal(new[] { "C", "B", "A" }, settings.OrderedRankTable.Select(r => r.name));
        Assert.Same(settings.OrderedAccuracyTable[1], settings.AccuracyDictionary["Good"]);
        Assert.Same(settings.OrderedRankTable[2], settings.RankDictionary["A"]);

        var perfect = settings.OrderedAccuracyTable[0];
        // Preparing the tables again must keep the same row objects and must not add names twice,
        // or IDs taken earlier would no longer match.
        settings.Initialize();
        Assert.Same(perfect, settings.OrderedAccuracyTable[0]);
        Assert.Equal(4, settings.AccuracyDictionary.Count);
    }

    /// <summary>
    /// Thresholds include their own value: 10 is still Perfect, and 10.5 moves on to Good. 95
    /// passes all thresholds and NaN compares false with each of them, so both end at the last hit
    /// row, never at Miss.
    /// </summary>
    [Theory]
    [InlineData(0f, "Perfect")]
    [InlineData(10f, "Perfect")]
    [InlineData(10.5f, "Good")]
    [InlineData(80f, "Bad")]
    [InlineData(95f, "Bad")]
    [InlineData(float.NaN, "Bad")]
    public void AnOffsetGetsTheFirstRowReachingItAndAnythingBeyondIsTheMostLenientHit(float offset, string row)
    {
        Assert.Equal(row, ScoringKit.Settings().GetNoteAccuracy(offset)!.name);
    }

    /// <summary>
    /// Here the threshold itself is not enough: 50 stays C and 50.5 becomes B. 0 and NaN exceed no
    /// threshold and get the first grade.
    /// </summary>
    [Theory]
    [InlineData(0f, "C")]
    [InlineData(50f, "C")]
    [InlineData(50.5f, "B")]
    [InlineData(90f, "B")]
    [InlineData(95f, "A")]
    [InlineData(100f, "A")]
    [InlineData(float.NaN, "C")]
    public void AGradeNeedsAPercentageStrictlyAboveItsThreshold(float percentage, string rank)
    {
        Assert.Equal(rank, ScoringKit.Settings().GetRank(percentage)!.name);
    }

    [Fact]
    public void LookupsBeforeAnyTableIsReadPrepareTheTablesThemselves()
    {
        // A song started without the chooser: nothing has read the tables yet.
        var settings = ScoringKit.Settings();
        Assert.Equal(100, settings.MaxNoteScore);

        // A fresh object is needed, since reading MaxNoteScore above has already prepared the
        // previous one.
        settings = ScoringKit.Settings();
        Assert.Equal("Good", settings.GetNoteAccuracy(30)!.name);
        Assert.Equal("Miss", settings.GetMissAccuracy()!.name);
        Assert.True(settings.IsInitialized);
    }

    [Fact]
    public void TablesMissingAKindOfRowAnswerNone()
    {
        var hitsOnly = ScoringKit.Settings(new[] { ScoringKit.Row("Perfect", 10, 100) }, Array.Empty<ScoreRank>());
        Assert.Null(hitsOnly.GetMissAccuracy());
        Assert.Null(hitsOnly.GetRank(50));

        var missOnly = ScoringKit.Settings(new[] { ScoringKit.Row("Miss", 0, 0, miss: true) }, new[] { ScoringKit.Rank("C", 0) });
        // A miss row never answers an offset, even one of 0, so without hit rows there is no
        // result and the maximum score is 0.
        Assert.Null(missOnly.GetNoteAccuracy(0));
        Assert.Equal(0, missOnly.MaxNoteScore);
    }

    [Fact]
    public void RowsWithAnEmptyOrRepeatedNameAreWarnedOfOnceAndStillJudge()
    {
        // Created before the tables are read, because its world's log is where the warnings are
        // looked for.
        var rig = new SongRig();
        var settings = ScoringKit.Settings(
            new[]
            {
                ScoringKit.Row("Perfect", 10, 100),
                ScoringKit.Row("Perfect", 40, 50),
                ScoringKit.Row(string.Empty, 80, 10),
                null!,
                ScoringKit.Row("Miss", 0, 0, miss: true),
            },
            new[] { ScoringKit.Rank("C", 0), ScoringKit.Rank("C", 50) });

        Assert.Equal(4, settings.OrderedAccuracyTable.Count);
        // 30 is past the first row's threshold of 10 but within the second's 40, so the row with
        // the repeated name still judges. Likewise 70 reaches the unnamed row at 80.
        Assert.Equal(50, settings.GetNoteAccuracy(30)!.score);
        Assert.Equal(10, settings.GetNoteAccuracy(70)!.score);
        // Only Perfect and Miss can be looked up by name; the repeated and the empty name add no
        // entry.
        Assert.Equal(2, settings.AccuracyDictionary.Count);
        Assert.Single(settings.RankDictionary);
        var warnings = rig.World.Log.Lines.Where(l => l.Message.Contains("score settings 'Score Settings'", StringComparison.Ordinal)).ToList();
        // Counted after all the lookups above, so it also shows that using the tables does not
        // repeat the warnings.
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Message.Contains("row 'Perfect'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Message.Contains("row 1 ", StringComparison.Ordinal) || w.Message.Contains("row 2 ", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Message.Contains("rank row 'C'", StringComparison.Ordinal));
    }
}
