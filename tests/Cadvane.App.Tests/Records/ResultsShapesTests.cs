/*
 * Puts the results database in one bad shape per case and follows three plays: play 0 stored
 * before the fault, play 1 kept during it, play 2 kept after. Shape makes the fault and returns
 * what must be disposed to end it, or null when the change is simply left on disk. One PlayArchive
 * lives through fault and recovery; a second on the same folders stands for the next run. A null
 * suffix in the row means the file stays in place, so play 0 must still be found at the end.
 */
using System.Diagnostics;
using Cadvane.App.Records;
using Cadvane.Engine.Logging;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Cadvane.App.Tests.Records;

/// <summary>Whatever is found where the results database should be, plays are kept and none is lost.</summary>
public sealed class ResultsShapesTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string s_Song = new('a', 64);

    private readonly string m_Root = Directory.CreateTempSubdirectory("cadvane-shapes-").FullName;

    private string Data => Path.Join(m_Root, "data");

    // Where results wait when the data folder cannot be written.
    private string Spare => Path.Join(m_Root, "state");

    private string DatabasePath => Path.Join(Data, ResultsDatabase.FileName);

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    [Theory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    // shape, what the file is moved aside as (none: left where it is), old plays listed meanwhile.
    // A locked file cannot be read while it is held (one mid-write can), nor one in a read-only folder
    // (its journal cannot be opened); results wait in the spare folder when the data folder cannot be written.
    [InlineData("user_version -1", ".corrupt-", false)]
    [InlineData("user_version 0 with its table", null, true)]
    [InlineData("user_version 99", ".newer-", false)]
    [InlineData("tables it does not know", ".corrupt-", false)]
    [InlineData("results table of other columns", ".corrupt-", false)]
    [InlineData("not a database", ".corrupt-", false)]
    [InlineData("a folder", ".corrupt-", false)]
    [InlineData("read-only file", null, true)]
    [InlineData("read-only folder", null, false)]
    [InlineData("locked by another process", null, false)]
    [InlineData("written by another process after the chooser read it", null, true)]
    public void Plays_end_prompt_and_are_kept_once_whatever_the_database_is(string shape, string? aside, bool oldListed)
    {
        var oldKept = aside is null;
        var messages = shape == "user_version 0 with its table" ? 0 : 1;
        Directory.CreateDirectory(DataFolder.Replays(Data));
        using (var seed = ResultsDatabase.Open(DatabasePath, new GameLog()))
        {
            seed.Add(Result(0));
        }

        var log = new GameLog();
        var archive = new PlayArchive(Data, log, Spare);
        PlayResult? first;
        TimeSpan took;
        IReadOnlyList<PlayResult> listed;
        // This shape needs the archive to have read the sound database before the other process
        // starts writing; the other shapes are met by the first read, inside the block below.
        var readFirst = shape.EndsWith("after the chooser read it", StringComparison.Ordinal);
        if (readFirst)
        {
            Assert.Single(archive.Recent(s_Song, 5));
        }

        // Disposing at the end of the block lifts the fault; a using on null does nothing, which
        // suits the shapes that stay on disk.
        using (var fault = Shape(shape))
        {
            if (!readFirst)
            {
                // Called before the clock starts, so the time of this first meeting with the fault
                // is not counted as part of the play's end.
                archive.Recent(s_Song, 5);
            }

            var clock = Stopwatch.StartNew();
            first = archive.Keep(Play(1));
            took = clock.Elapsed;
            listed = archive.Recent(s_Song, 5);

            foreach (var line in log.Lines)
            {
                output.WriteLine($"{shape}: {line.Level} {line.Message}");
            }

            // One message for the player, naming the file, and no other line; none for a table of ours whose version was lost.
            Assert.Equal(messages, log.Lines.Count);
            Assert.All(log.Lines, message => Assert.True(message.ForPlayer && message.Message.Contains(DatabasePath, StringComparison.Ordinal), message.Message));
        }

        // The busy database is waited on about a second, not the half minute it once was.
        Assert.True(took < TimeSpan.FromSeconds(10), $"a play's end took {took}");
        Assert.NotNull(first);
        // Kept and listed are separate matters: in the read-only folder play 0 stays on disk but
        // cannot be read, so the list is 1 here and 2, 1, 0 in the next run.
        Assert.Equal(oldListed ? new[] { 1f, 0f } : new[] { 1f }, listed.Select(p => p.Score));
        Assert.Equal(1, archive.Best(s_Song)!.Score);
        if (aside is not null)
        {
            // Looks at file system entries, not just files, because in one case a folder is what
            // gets moved aside.
            Assert.Single(Directory.GetFileSystemEntries(Data, ResultsDatabase.FileName + aside + "*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        }

        // With the fault gone, the next play's end writes the one that waited too; a new run finds both, once each.
        Assert.NotNull(archive.Keep(Play(2)));
        // The first archive is closed before the second opens, and its log must not have grown
        // while the waiting play was written.
        archive.Dispose();
        Assert.Equal(messages, log.Lines.Count);
        var again = new GameLog();
        using var next = new PlayArchive(Data, again, Spare);
        Assert.Equal(oldKept ? new[] { 2f, 1f, 0f } : new[] { 2f, 1f }, next.Recent(s_Song, 5).Select(p => p.Score));
        Assert.Empty(again.Lines);
        Assert.False(File.Exists(Path.Join(Data, ResultsQueue.FileName)) || File.Exists(Path.Join(Spare, ResultsQueue.FileName)));
        Assert.Equal(0, next.WaitingCount);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private IDisposable? Shape(string shape)
    {
        switch (shape)
        {
            case "user_version -1":
                Execute("PRAGMA user_version = -1");
                return null;
            case "user_version 0 with its table":
                Execute("PRAGMA user_version = 0");
                return null;
            case "user_version 99":
                Execute("PRAGMA user_version = 99");
                return null;
            case "tables it does not know":
                // The connection opened next creates a new file at this path. Its version is not
                // one that counts as newer, so the unknown table has to give it away.
                File.Delete(DatabasePath);
                Execute("CREATE TABLE scores (player TEXT, points INTEGER); PRAGMA user_version = 1");
                return null;
            case "results table of other columns":
                File.Delete(DatabasePath);
                Execute("CREATE TABLE results (id INTEGER PRIMARY KEY, player TEXT); PRAGMA user_version = 1");
                return null;
            case "not a database":
                File.WriteAllText(DatabasePath, "these are not the results you are looking for, but quite a few bytes of them");
                return null;
            case "a folder":
                // The file has to go before a folder can take its name. The note makes the folder
                // non-empty, so a non-recursive delete could not clear it.
                File.Delete(DatabasePath);
                Directory.CreateDirectory(DatabasePath);
                File.WriteAllText(Path.Join(DatabasePath, "note.txt"), "in the way");
                return null;
            case "read-only file":
                return new ReadOnlyPath(DatabasePath);
            case "read-only folder":
                return new ReadOnlyPath(Data);
            default:
                // Both shapes that need another process land here: the locked one passes --hold,
                // the one being written --hold-write.
                var holder = new ResultsWriterProcess(shape.StartsWith("locked", StringComparison.Ordinal) ? "--hold" : "--hold-write", DatabasePath);
                // Waits until the helper says it holds the database; otherwise the play could be
                // kept before the fault exists. A helper that ended early gives null and fails
                // here.
                Assert.Equal("held", holder.ReadLine());
                return new Released(holder);
        }
    }

    private void Execute(string sql)
    {
        // Opening creates the file if it is missing, and with pooling off the dispose lets go of
        // it, so no handle of this process is left on it.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The score doubles as minutes past noon, so newest first is also highest first: play 0 is at
    /// 12:00, play 2 at 12:02.
    /// </summary>
    private static PlayResult Result(int score) => new()
    {
        SongHash = s_Song,
        SongName = "Lazy River",
        PlayedAt = new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc).AddMinutes(score),
        Score = score,
        Rank = "A",
        Counts = new[] { new KeyValuePair<string, int>("Perfect", score) },
    };

    private static FinishedPlay Play(int score)
    {
        var result = Result(score);
        var replay = new Replay { SongHash = s_Song, SongName = result.SongName, LaneKeys = new[] { "F" }, PlayedAt = result.PlayedAt, Inputs = Array.Empty<ReplayInput>() };
        return new FinishedPlay(replay, result);
    }

    private sealed class Released(ResultsWriterProcess holder) : IDisposable
    {
        /// <summary>
        /// Finish comes first so that the holder can let go by itself when its input closes;
        /// Dispose alone would kill it if it were still running.
        /// </summary>
        public void Dispose()
        {
            holder.Finish();
            holder.Dispose();
        }
    }
}
