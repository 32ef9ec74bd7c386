/*
 * Checks that plays waiting in the ResultsQueue file reach the database once and in order when a
 * PlayArchive is used on the folder. One test writes the queue itself, torn line included, and
 * puts it back after the merge; the other lets the helper program fill it while the database is
 * read-only, killing it twice. Both dispose the archive and then open ResultsDatabase directly to
 * see what was stored.
 */
using Cadvane.App.Records;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Tests.Records;

public sealed class ResultsQueueTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-queue-").FullName;

    private string DatabasePath => Path.Join(m_Folder, ResultsDatabase.FileName);

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Queued_results_merge_once_even_when_a_crash_left_the_queue_behind_and_a_torn_line_is_passed_over()
    {
        var queue = new ResultsQueue(Path.Join(m_Folder, ResultsQueue.FileName));
        // A line break written raw would split this entry in two, and raw quotes would spoil its
        // JSON, so the strict comparison below also proves the escaping.
        var first = Result(1) with { SongName = "Line\nbreak \"quoted\" ü", ReplayFile = null, Rate = 0.75, Failed = true };
        queue.Append(Guid.NewGuid(), first);
        // No line end follows the torn text, yet the next append must still come out as an entry
        // of its own for both scores to be found.
        File.AppendAllText(queue.FilePath, "0123456789abcdef {\"id\":\"torn by a cra");
        queue.Append(Guid.NewGuid(), Result(2));
        var copy = File.ReadAllBytes(queue.FilePath);

        var read = queue.Read(out var damaged);
        Assert.Equal(1, damaged);
        Assert.Equivalent(first, read[0].Result, strict: true);

        // The first start merges and removes the queue; the crash put it back before it was removed.
        var log = new GameLog();
        using (var archive = new PlayArchive(m_Folder, log))
        {
            Assert.Equal(new[] { 2.5f, 1.5f }, archive.Recent(first.SongHash, 5).Select(p => p.Score));
        }

        Assert.False(File.Exists(queue.FilePath));
        // Puts the queue back as it was before the merge, as if the run had died between storing
        // the plays and removing the file. Two scores again, not four, shows that nothing was
        // stored twice.
        File.WriteAllBytes(queue.FilePath, copy);
        using (var archive = new PlayArchive(m_Folder, log))
        {
            Assert.Equal(new[] { 2.5f, 1.5f }, archive.Recent(first.SongHash, 5).Select(p => p.Score));
        }

        using var database = ResultsDatabase.Open(DatabasePath, log);
        Assert.Equal(new[] { 1.5f, 2.5f }, database.All().Select(p => p.Score));
        Assert.False(File.Exists(queue.FilePath));
        Assert.All(log.Lines, l => Assert.Equal((LogLevel.Warning, false), (l.Level, l.ForPlayer)));
        // The torn line is met in both merges and logged each time; the last open adds nothing.
        Assert.Equal(2, log.Lines.Count);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(25, 40)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Results_queued_by_a_game_killed_twice_mid_write_are_all_merged_at_the_next_start(int firstKill, int secondKill)
    {
        // Leaves an empty database behind, so there is a file to make read-only and the plays
        // found later must have come through the queue.
        using (ResultsDatabase.Open(DatabasePath, new GameLog()))
        {
        }

        var rounds = new List<int>();
        using (new ReadOnlyPath(DatabasePath))
        {
            foreach (var killAfter in new[] { firstKill, secondKill })
            {
                using var writer = new ResultsWriterProcess("--archive", m_Folder);
                var kept = writer.ReadKept(killAfter);
                writer.Kill();
                // Errors gives text only once the process has exited, hence the kill before it.
                Assert.True(kept >= killAfter, writer.Errors());
                rounds.Add(kept);
            }
        }

        var log = new GameLog();
        using (var archive = new PlayArchive(m_Folder, log))
        {
            archive.Recent(new string('c', 64), 1);
            Assert.Equal(0, archive.WaitingCount);
            Assert.False(File.Exists(archive.QueuePath));
        }

        // At most a line torn by each kill is passed over, and said in the log (not to the player).
        Assert.True(log.Lines.Count <= 1 && log.Lines.All(l => l.Level == LogLevel.Warning && !l.ForPlayer), string.Join("\n", log.Lines));
        using var database = ResultsDatabase.Open(DatabasePath, log);
        var scores = database.All().Select(p => (int)p.Score).ToList();

        // Each run's plays in order, none missing that it called kept, none twice.
        var restart = scores.FindIndex(1, s => s == 1);
        // The search starts at index 1 because index 0 is the first run's own play 1. Scores 1, 2,
        // 3, 1, 2 give restart 3: three plays from the first run and two from the second. Without
        // a second 1 it is -1.
        Assert.True(restart > 0, string.Join(",", scores));
        Assert.True(restart >= rounds[0] && scores.Count - restart >= rounds[1], $"kept {rounds[0]} then {rounds[1]}; merged {string.Join(",", scores)}");
        Assert.Equal(Enumerable.Range(1, restart), scores.Take(restart));
        Assert.Equal(Enumerable.Range(1, scores.Count - restart), scores.Skip(restart));
    }

    /// <summary>
    /// Score 1 is played 1.2345671 s past noon, so the strict comparison above would catch a time
    /// rounded to milliseconds.
    /// </summary>
    private static PlayResult Result(int score) => new()
    {
        SongHash = new string('d', 64),
        SongName = "Lazy River",
        PlayedAt = new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc).AddTicks(score * 12_345_671L),
        Score = score + 0.5f,
        Rank = "S",
        MaxChain = 7,
        Counts = new[] { new KeyValuePair<string, int>("Perfect", 3), new KeyValuePair<string, int>("Miss", 1) },
        MeanOffsetMs = -1.25,
        SpreadOffsetMs = 3.5,
        Rate = 1.25,
        ReplayFile = "/data/replays/x.replay",
    };
}
