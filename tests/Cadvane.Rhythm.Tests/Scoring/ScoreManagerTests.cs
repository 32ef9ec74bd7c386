/*
 * Drives a ScoreManager through ScoreRig and checks the running score, chain, multiplier, labels,
 * rank bar and the song's best record. A test normally calls SetSong first, which resets the
 * running values, then adds judgements, and calls OnSongEnd where the best record matters. Timed
 * multipliers follow the audio clock, so those tests move time with PlayBuffers.
 */
using System.Globalization;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.Rhythm.Tests.Scoring;

public sealed class ScoreManagerTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so this holds the culture from
    /// before the change and Dispose can put it back.
    /// </summary>
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    public ScoreManagerTests()
    {
        // Expected texts such as "(12.5)" contain a decimal point, which a culture with a decimal
        // comma could write differently.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
    }

    public void Dispose() => CultureInfo.CurrentCulture = m_Culture;

    [Fact]
    public void HitsAndAMissAddUpToScoresChainsAndAccuracyIds()
    {
        var rig = new ScoreRig();
        var manager = rig.Manager;
        var events = new List<string>();
        manager.OnContinueChain += c => events.Add($"continue {c}");
        manager.OnBreakChain += () => events.Add("break");
        manager.OnNoteScore += (_, row) => events.Add(row.name);
        manager.SetSong(rig.SongOf(4));

        var scores = new List<float>();
        var chains = new List<int>();
        // Offsets are percentages: 5 is within Perfect's 10 and adds 100, 30 is within Good's 40
        // and adds 50, and 90 lies beyond Bad's 80 but still counts as Bad for 10. The miss flag
        // overrides the offset, so the last one adds nothing.
        foreach (var (offset, miss) in new[] { (5f, false), (30f, false), (90f, false), (100f, true) })
        {
            manager.AddNoteAccuracyScore(null, offset, miss);
            scores.Add(manager.GetScore());
            chains.Add(manager.GetChain());
        }

        Assert.Equal(new[] { 100f, 150f, 160f, 160f }, scores);
        Assert.Equal(new[] { 1, 2, 0, 0 }, chains);
        Assert.Equal(2, manager.GetMaxChain());
        // For each judgement the chain event comes before the score event. A break is raised even
        // when the chain is already 0, as the miss after the Bad shows.
        Assert.Equal(new[] { "continue 1", "Perfect", "continue 2", "Good", "break", "Bad", "break", "Miss" }, events);
        Assert.Equal(new[] { 0, 1, 2, 3 }, manager.GetScoreData().NoteAccuracyIDHistogram);
        Assert.Equal(("160", "0", string.Empty), (rig.ScoreLabel.Text, rig.ChainLabel.Text, rig.MultiplierLabel.Text));
    }

    [Fact]
    public void TheMultiplierDoublesHitsButNotPenaltiesAndATimedOneEndsOnTheAudioClock()
    {
        var rig = new ScoreRig();
        var manager = rig.Manager;
        manager.SetSong(rig.SongOf(4));

        manager.SetMultiplier(2);
        manager.AddNoteAccuracyScore(null, 0, false);
        Assert.Equal(200, manager.GetScore());
        Assert.Equal("X2", rig.MultiplierLabel.Text);
        // This overload takes the row itself, so the row need not be in the tables. The negative
        // score is added unmultiplied: 200 - 5 = 195, where doubling would give 190.
        manager.AddNoteAccuracyScore(null, ScoringKit.Row("Penalty", 100, -5));
        Assert.Equal(195, manager.GetScore());

        manager.SetMultiplier(3, 2);
        rig.World.Time.TimeScale = 0; // a paused game does not hold the audio clock
        // 24 buffers make 1.5 s, so one buffer is 0.0625 s.
        rig.Song.PlayBuffers(24);     // 1.5 s
        Assert.Equal(3, manager.ScoreMultiplier);
        manager.SetMultiplier(3, 2);  // starts the 2 s over
        rig.Song.PlayBuffers(24);
        // By now 3 s have passed since the first call but only 1.5 s since the second, so the
        // multiplier lasts only if the second call restarted the time.
        Assert.Equal(3, manager.ScoreMultiplier);
        // Nine more buffers bring the total to 33, or 2.0625 s, just past the 2 s limit.
        rig.Song.PlayBuffers(9);
        Assert.Equal(1, manager.ScoreMultiplier);
        Assert.Equal(string.Empty, rig.MultiplierLabel.Text);
    }

    [Fact]
    public void ANewSongStopsTheLastSongsTimedMultiplier()
    {
        var rig = new ScoreRig();
        var manager = rig.Manager;
        manager.SetSong(rig.SongOf(4));
        manager.SetMultiplier(2, 1);
        // Eight buffers are 0.5 s, so half of the 1 s bonus is still to run when the next song is
        // set.
        rig.Song.PlayBuffers(8);

        // The next song's own bonus must last, not end when the old one would have.
        manager.SetSong(rig.SongOf(4));
        Assert.Equal(1, manager.ScoreMultiplier);
        manager.SetMultiplier(2);
        rig.Song.PlayBuffers(24);
        Assert.Equal(2, manager.ScoreMultiplier);
    }

    /// <summary>
    /// One of three notes is 33.3 %, cut to 33. Without notes the result is 0 instead of a division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 75f)]
    [InlineData(3, 1, 33f)]
    [InlineData(0, 2, 0f)]
    public void TheChainPercentageIsTruncatedToWholePercent(int notes, int chain, float percentage)
    {
        var rig = new ScoreRig();
        rig.Manager.SetSong(rig.SongOf(notes));
        for (var i = 0; i < chain; i++)
        {
            rig.Manager.AddNoteAccuracyScore(null, 0, false);
        }

        Assert.Equal(percentage, rig.Manager.GetChainPercentage());
    }

    [Fact]
    public void TheScorePercentageDrivesTheRankBarAndASongWithoutNotesShowsNothingNotANumber()
    {
        var rig = new ScoreRig();
        Assert.Equal((0f, "C"), (rig.Bar.Value, rig.Icon.Sprite!.Name));

        rig.Manager.SetSong(rig.SongOf(4));
        rig.Manager.AddNoteAccuracyScore(null, 0, false);
        rig.Manager.AddNoteAccuracyScore(null, 0, false);
        // Four notes can earn 400 points, so two Perfects give 50 %. B needs more than 50, so the
        // icon below stays at C, and the fill takes the gradient's midpoint.
        Assert.Equal(50, rig.Manager.GetScorePercentage());
        Assert.Equal(50, rig.Bar.Value);
        Assert.Equal(ColourGradient.Between(Colour.Red, Colour.Green).Evaluate(0.5f), rig.Fill.Colour);
        Assert.Equal("C", rig.Icon.Sprite!.Name);
        rig.Manager.AddNoteAccuracyScore(null, 0, false);
        rig.Manager.AddNoteAccuracyScore(null, 0, false);
        Assert.Equal((100f, "A"), (rig.Manager.GetScorePercentage(), rig.Icon.Sprite!.Name));

        rig.Manager.SetSong(rig.SongOf(0));
        rig.Manager.AddNoteAccuracyScore(null, 0, false);
        Assert.Equal(0, rig.Manager.GetScorePercentage());
        Assert.Equal((0f, Colour.Red), (rig.Bar.Value, rig.Fill.Colour));
    }

    [Fact]
    public void TheBestRecordIsReplacedOnlyWhenBeatenAndASongWithoutOneCountsAsBeaten()
    {
        var rig = new ScoreRig();
        var song = rig.SongOf(2);
        Assert.Null(song.HighScore);

        rig.Manager.SetSong(song);
        rig.Manager.AddNoteAccuracyScore(null, 30, false);
        // Called directly, so the record is compared without playing the song to its end.
        rig.Manager.OnSongEnd(song);
        var first = song.HighScore;
        Assert.Equal(50, first!.FullScore);

        rig.Manager.SetSong(song);
        rig.Manager.AddNoteAccuracyScore(null, 30, false);
        rig.Manager.OnSongEnd(song);
        // An equal score is not a better one. Same, unlike a comparison of values, also shows that
        // no equal copy took the record's place.
        Assert.Same(first, song.HighScore);

        rig.Manager.SetSong(song);
        rig.Manager.AddNoteAccuracyScore(null, 0, false);
        rig.Manager.OnSongEnd(song);
        Assert.Equal(100, song.HighScore!.FullScore);
    }

    [Fact]
    public void BadTablesAreWarnedOfAndTheJudgementSkippedWithoutACrash()
    {
        var rig = new ScoreRig();
        var settings = ScoringKit.Settings(new[] { ScoringKit.Row("Miss", 0, 0, miss: true) }, new[] { ScoringKit.Rank("C", 0) });
        // A table holding only a miss row leaves no hit row to answer an offset. The settings are
        // swapped before SetSong, so the song is set with these tables.
        Engine.Core.AuthoredFields.Set(rig.Manager, "m_ScoreSettings", settings);
        rig.Manager.SetSong(rig.SongOf(4));

        Assert.Null(rig.Manager.AddNoteAccuracyScore(null, 12.5f, false));
        // The failed lookup and the missing row are each logged once, and neither score, chain nor
        // histogram changes.
        Assert.Equal(1, rig.Warnings("Note Accuracy could not be found for offset (12.5), make sure the score settings are correctly set up"));
        Assert.Equal(1, rig.Warnings("Note Accuracy is null"));
        Assert.Equal((0f, 0), (rig.Manager.GetScore(), rig.Manager.GetChain()));
        Assert.Empty(rig.Manager.GetScoreData().NoteAccuracyIDHistogram);
    }

    [Fact]
    public void ARowWithoutAPopUpTemplateIsWarnedOfOnceAndItsJudgementsStillScore()
    {
        var rig = new ScoreRig();
        rig.Manager.SetSong(rig.SongOf(4));
        for (var i = 0; i < 3; i++)
        {
            // The rig was built without pop-up templates, so each of the three pop-ups finds none.
            // All three judgements score 50, yet only one warning is logged.
            var row = rig.Manager.AddNoteAccuracyScore(null, 30, false);
            rig.Manager.ScorePopup(System.Numerics.Vector3.Zero, row);
        }

        Assert.Equal(150, rig.Manager.GetScore());
        Assert.Equal(1, rig.Warnings("The accuracy row 'Good' has no pop-up template"));
    }
}
