/*
 * Plays one complete song through a WholeSongRig and checks the score manager's record, the list
 * of judgements and the pop-up pool. One test supplies the keys and the other withholds them,
 * which covers both ends of the scoring scale. Each test builds its own rig, and results are read
 * only after PlayWhole returns.
 */
using Cadvane.Rhythm.Notes;

namespace Cadvane.Rhythm.Tests.Play;

public sealed class WholeSongTests
{
    [Fact]
    public void ASongOfEveryKindPlayedAtTheIdealMomentsEndsAllBestWithAFullChainAndTheTopRankTwiceOver()
    {
        var rig = new WholeSongRig();
        var notes = rig.Song.RhythmClipCount;

        // Started straight away, not from the song list: no table prepared, no best record yet.
        Assert.False(rig.Settings.IsInitialized);
        Assert.Null(rig.Song.HighScore);
        // Both passes use the same rig, so score, chain and judged list must restart: each pass
        // expects the note count, not twice that after the second.
        for (var play = 0; play < 2; play++)
        {
            rig.PlayWhole(withKeys: true);

            var result = rig.Manager.GetScoreData();
            Assert.Equal(new[] { notes, 0, 0, 0 }, result.NoteAccuracyIDCounts);
            Assert.True(result.FullChain);
            Assert.Equal(notes, result.MaxChain);
            Assert.Equal("A", result.Rank!.name);
            Assert.Equal(100f * notes, result.FullScore);
            Assert.Equal(result.FullScore, rig.Song.HighScore!.FullScore);
            Assert.Equal(notes, rig.Paced.Judged.Count);
            Assert.DoesNotContain(rig.Paced.Judged, j => j.Miss);
        }

        // Every judgement showed a pop-up; a second after the end all are back in the pool, and the
        // second play reused the first play's copies instead of making more.
        for (var i = 0; i < 1000; i++)
        {
            rig.Paced.Tick(0.001);
        }

        var waiting = Array.Empty<Engine.Core.SceneObject>();
        var copies = Cadvane.Rhythm.Services.PoolManager.GetObjectsFromPool(rig.PopTemplates["Perfect"], ref waiting);
        // The returned count, not the array's length, says how many entries are valid, hence Take
        // below. A copy is made only when none is waiting, so the count follows how many pop-ups
        // overlap, not how many notes were hit.
        Assert.InRange(copies, 1, 6);
        Assert.All(waiting.Take(copies), c => Assert.False(c.IsActive));
        Assert.Equal(0, Cadvane.Rhythm.Services.PoolManager.GetObjectsFromPool(rig.PopTemplates["Miss"], ref waiting));
    }

    [Fact]
    public void TheSameSongLeftUnplayedEndsWithEveryNoteMissedAndTheFirstRank()
    {
        var rig = new WholeSongRig();
        rig.PlayWhole(withKeys: false);

        var result = rig.Manager.GetScoreData();
        var notes = rig.Song.RhythmClipCount;
        // Even a score of 0 leaves a record, because a song without one counts as beaten.
        Assert.Equal(0, rig.Song.HighScore!.FullScore);
        Assert.Equal(new[] { 0, 0, 0, notes }, result.NoteAccuracyIDCounts);
        Assert.Equal(0, result.MaxChain);
        Assert.False(result.FullChain);
        Assert.Equal("C", result.Rank!.name);
        Assert.All(rig.Paced.Judged, j => Assert.True(j.Miss));
        // A lane still holding a note here would mean that note was never judged.
        Assert.Empty(rig.Paced.Field.Lanes.Where(l => l.CurrentNote is not null));
    }
}
