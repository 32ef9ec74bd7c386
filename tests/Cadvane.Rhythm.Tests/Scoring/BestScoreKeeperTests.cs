/*
 * Checks that a best score is stored in a settings folder and put back on its song when a later
 * world starts, that unreadable text is refused with a warning, and that Format and Parse undo
 * each other. Rigs within a test share the folder, which stands for one installation across
 * several runs.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Tests.Play;

namespace Cadvane.Rhythm.Tests.Scoring;

public sealed class BestScoreKeeperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees records stored by another;
    /// Dispose then removes the folder.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-best-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void ABestScoreSurvivesQuittingTheGameAndIsOnTheSongAtTheNextStart()
    {
        // First run: the song is played perfectly and its best record is made.
        var first = new WholeSongRig(m_Folder);
        first.World.Create("Best Scores").Add<BestScoreKeeper>(k => AuthoredFields.Set(k, "m_Songs", new[] { first.Song }));
        first.PlayWhole(withKeys: true);
        var best = first.Song.HighScore!;
        first.World.Quit();

        // Next run: the song is content loaded anew, with no record of its own.
        var next = new WholeSongRig(m_Folder);
        Assert.Null(next.Song.HighScore);
        next.World.Create("Best Scores").Add<BestScoreKeeper>(k => AuthoredFields.Set(k, "m_Songs", new[] { next.Song }));

        // No frame is stepped after Add, so the record must already be restored while the keeper
        // is being added.
        var restored = next.Song.HighScore!;
        Assert.Equal(best.FullScore, restored.FullScore);
        Assert.Equal(best.MaxChain, restored.MaxChain);
        Assert.Equal(best.NoteAccuracyIDHistogram, restored.NoteAccuracyIDHistogram);

        // A worse play does not replace it, in memory or on disk.
        next.PlayWhole(withKeys: false);
        Assert.Same(restored, next.Song.HighScore);
        Assert.Equal(BestScoreKeeper.Format(best), next.World.Settings.GetText(BestScoreKeeper.KeyOf(next.Song)));
    }

    /// <summary>
    /// The stored form is score, longest chain and comma-separated accuracy IDs, split by bars. The
    /// cases break it in turn: no bars, a chain that is no number, a score of NaN, and a gap
    /// between two commas.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("12|x|0,1")]
    [InlineData("NaN|3|0")]
    [InlineData("10|3|0,,1")]
    public void AStoredRecordThatCannotBeReadIsWarnedOfAndTheSongKeepsItsOwn(string stored)
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), SettingsFolder = m_Folder });
        var song = new Cadvane.Rhythm.Timeline.CadvaneAsset { Name = "Stored Song" };
        // The text has to be stored before the keeper is added, as that is when it is read.
        world.Settings.SetText(BestScoreKeeper.KeyOf(song), stored);

        world.Create("Best Scores").Add<BestScoreKeeper>(k => AuthoredFields.Set(k, "m_Songs", new[] { song }));

        Assert.Null(song.HighScore);
        Assert.Single(world.Log.Lines, l => l.Message.Contains("stored best score of 'Stored Song'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStoredFormReadsBackExactly()
    {
        var record = ScoreData.FromStored(new[] { 0, 3, 1, 0 }, 1234.5678f, 2);
        var back = BestScoreKeeper.Parse(BestScoreKeeper.Format(record))!;
        Assert.Equal((record.FullScore, record.MaxChain), (back.FullScore, back.MaxChain));
        Assert.Equal(record.NoteAccuracyIDHistogram, back.NoteAccuracyIDHistogram);
        // Nothing after the last bar is a valid empty list, unlike the empty entry in "0,,1".
        Assert.Empty(BestScoreKeeper.Parse("0|0|")!.NoteAccuracyIDHistogram);
    }
}
