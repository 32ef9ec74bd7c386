/*
 * Checks how a ScoreData record turns raw accuracy IDs, a score and a longest chain into counts
 * per row, a full-chain flag and a grade. Records are built directly from the ScoringKit tables
 * and a probe song, with no score manager involved.
 */
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Tests.Support;

namespace Cadvane.Rhythm.Tests.Scoring;

public sealed class ScoreDataTests
{
    [Fact]
    public void ARecordCountsItsJudgementsPerRowAndCountsAgainTheSameWay()
    {
        var rig = new SongRig();
        var settings = ScoringKit.Settings();
        var record = new ScoreData(new[] { 0, 0, 1, 3 }, 210, 2, settings, ScoringKit.SongOf(rig, 4));

        Assert.Equal(new[] { 2, 1, 0, 1 }, record.NoteAccuracyIDCounts);
        // Counting again must start from zero; adding to the earlier counts would give 4, 2, 0, 2.
        record.Initialize(settings, ScoringKit.SongOf(rig, 4));
        Assert.Equal(new[] { 2, 1, 0, 1 }, record.NoteAccuracyIDCounts);
    }

    /// <summary>
    /// The grade comes from the score as a percentage of notes times 100 points. With 4 notes, 200
    /// is exactly 50 % and stays C, while 201 is 50.25 % and earns B.
    /// </summary>
    [Theory]
    [InlineData(12, 12, 0f, true, "C")]
    [InlineData(11, 12, 0f, false, "C")]
    [InlineData(0, 0, 0f, true, "C")]
    [InlineData(0, 0, 500f, true, "C")] // no notes: nothing to divide by, the first grade (not NaN or infinity)
    [InlineData(4, 4, 400f, true, "A")]
    [InlineData(4, 4, 200f, true, "C")]
    [InlineData(4, 4, 201f, true, "B")]
    public void TheFullChainAndTheGradeFollowTheSongsNotes(int maxChain, int notes, float score, bool fullChain, string rank)
    {
        var rig = new SongRig();
        var record = new ScoreData(Array.Empty<int>(), score, maxChain, ScoringKit.Settings(), ScoringKit.SongOf(rig, notes));

        Assert.Equal(fullChain, record.FullChain);
        Assert.Equal(rank, record.Rank!.name);
    }

    [Fact]
    public void AStoredRecordWithAnAccuracyIdOutsideTheTableSkipsThatCountWithOneWarning()
    {
        var rig = new SongRig();
        // The table has four rows, so 7 and -1 fall outside it while 0 and 2 still count. Both
        // strays share one warning that carries their number.
        var record = new ScoreData(new[] { 0, 7, -1, 2 }, 120, 1, ScoringKit.Settings(), ScoringKit.SongOf(rig, 4));

        Assert.Equal(new[] { 1, 0, 1, 0 }, record.NoteAccuracyIDCounts);
        var warning = Assert.Single(rig.World.Log.Lines, l => l.Message.Contains("accuracy ID", StringComparison.Ordinal));
        Assert.Contains("2 judgement(s)", warning.Message, StringComparison.Ordinal);
        Assert.Contains("'Test Song'", warning.Message, StringComparison.Ordinal);
    }
}
