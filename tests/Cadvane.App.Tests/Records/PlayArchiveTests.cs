/*
 * Checks that PlayArchive keeps finished plays as replay files and database results, and that a
 * disk that refuses them costs log errors but not the game. Each test works in its own temporary
 * folder, and Play supplies the same finished play every time. The refusal test blocks a path with
 * a plain file, keeps plays, removes the file, and then looks in the database for what was held
 * back.
 */
using Cadvane.App.Records;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Tests.Records;

public sealed class PlayArchiveTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-archive-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Two_plays_in_the_same_millisecond_keep_two_replay_files_named_in_their_results()
    {
        var log = new GameLog();
        using var archive = new PlayArchive(m_Folder, log);

        // Both plays carry the same song and the same time to the millisecond, so a file name made
        // from those alone would let the second replace the first.
        var first = archive.Keep(Play());
        var second = archive.Keep(Play());

        Assert.Empty(log.Lines);
        Assert.NotEqual(first!.ReplayFile, second!.ReplayFile);
        // Recent lists the play kept last first.
        Assert.Equal(new[] { second.ReplayFile, first.ReplayFile }, archive.Recent(Play().Result.SongHash, 5).Select(p => p.ReplayFile));
        Assert.All(new[] { first, second }, p => Assert.NotNull(ReplayFile.Read(p.ReplayFile!, out _)));
    }

    /// <summary>
    /// With "replays" blocked, two plays give two replay errors and the results still reach the
    /// database. With the data folder itself blocked, the same two errors are joined by one for the
    /// results, which makes three.
    /// </summary>
    [Theory]
    // One error per replay not written; results that can be kept neither in the database nor in its
    // queue are one error for the run, and are still listed while the game runs.
    [InlineData("replays", 2, true)]
    [InlineData("", 3, false)]
    public void A_data_folder_the_disk_refuses_is_an_error_in_the_log_and_the_game_goes_on(string blocked, int errors, bool resultKept)
    {
        // A file where a folder should be: nothing can be written under it.
        var data = Path.Combine(m_Folder, "data");
        Directory.CreateDirectory(data);
        var blocker = blocked.Length == 0 ? data : Path.Combine(data, blocked);
        // The data folder has to go before a file can take its name.
        if (blocked.Length == 0)
        {
            Directory.Delete(data);
        }

        File.WriteAllText(blocker, "in the way");
        var log = new GameLog();
        using var archive = new PlayArchive(data, log);

        var kept = archive.Keep(Play());
        archive.Keep(Play());
        var recent = archive.Recent(Play().Result.SongHash, 5);

        Assert.Equal(resultKept, kept is not null);
        Assert.Equal(2, recent.Count);
        Assert.All(recent, r => Assert.Null(r.ReplayFile));
        var problems = log.OfLevel(LogLevel.Error).ToArray();
        Assert.Equal(errors, problems.Length);
        // No lines of a lower level either: the errors are the whole log.
        Assert.Equal(errors, log.Lines.Count);
        Assert.All(problems, p => Assert.Contains(data, p.Message, StringComparison.Ordinal));

        // Once the disk takes them, the next play's end keeps those held as well.
        File.Delete(blocker);
        Assert.NotNull(archive.Keep(Play()));
        // Closes the archive before the database is opened on its own; the using above disposes it
        // a second time, which it has to bear.
        archive.Dispose();
        using var database = ResultsDatabase.Open(Path.Combine(data, ResultsDatabase.FileName), log);
        // Two plays from the blocked time and the one after it.
        Assert.Equal(3, database.All().Count);
        Assert.Equal(errors, log.Lines.Count);
    }

    /// <summary>
    /// The time is fixed, not read from the clock, so repeated calls make plays that clash on
    /// purpose.
    /// </summary>
    private static FinishedPlay Play()
    {
        var when = new DateTime(2026, 12, 23, 20, 30, 0, 123, DateTimeKind.Utc);
        var hash = new string('b', 64);
        var replay = new Replay
        {
            SongHash = hash,
            SongName = "Lazy River",
            LaneKeys = new[] { "F", "Space", "J" },
            PlayedAt = when,
            Inputs = new[] { new ReplayInput(1.0, 1, true), new ReplayInput(1.1, 1, false) },
        };
        return new FinishedPlay(replay, new PlayResult { SongHash = hash, SongName = "Lazy River", PlayedAt = when, Score = 100 });
    }
}
