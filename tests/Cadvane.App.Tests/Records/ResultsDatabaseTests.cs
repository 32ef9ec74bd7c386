/*
 * Runs ResultsDatabase against real files in a temporary folder; xUnit makes a new instance for
 * each test, so no two tests share one. The tests write plays, then close, damage or kill what
 * wrote them, open the same path again and judge what comes back. One log serves the opens made in
 * this process, so its line count covers the whole test, the first open included. Using variables
 * end with the test method, which closes the database before Dispose deletes the folder.
 */
using System.Diagnostics;
using Cadvane.App.Records;
using Cadvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Tests.Records;

public sealed class ResultsDatabaseTests : IDisposable
{
    private const string Song = "5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d5e0d";

    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-results-").FullName;
    private readonly GameLog m_Log = new();

    private string DatabasePath => Path.Combine(m_Folder, ResultsDatabase.FileName);

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Plays_kept_read_back_after_reopening_newest_first_with_the_best_unfailed_play()
    {
        // The plays pull newest, highest and unfailed apart: 1500 beats 1200 but failed, and 5000
        // is both newest and highest but belongs to another song, so neither may come back as the
        // best for Song.
        var plays = new[]
        {
            Play(900, new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc)),
            Play(1500, new DateTime(2026, 12, 2, 10, 0, 0, DateTimeKind.Utc), failed: true),
            Play(1200, new DateTime(2026, 12, 3, 10, 0, 0, DateTimeKind.Utc)) with { ReplayFile = "/data/replays/c.replay" },
            Play(5000, new DateTime(2026, 12, 4, 10, 0, 0, DateTimeKind.Utc)) with { SongHash = new string('f', 64) },
        };
        using (var database = ResultsDatabase.Open(DatabasePath, m_Log))
        {
            foreach (var play in plays)
            {
                database.Add(play);
            }
        }

        using var reopened = ResultsDatabase.Open(DatabasePath, m_Log);
        var recent = reopened.Recent(Song, 5);

        Assert.Empty(m_Log.Lines);
        Assert.Equal(new[] { 1200f, 1500f, 900f }, recent.Select(p => p.Score));
        Assert.Equivalent(plays[2], recent[0], strict: true);
        Assert.Equal(1200, reopened.Best(Song)!.Score);
        Assert.Null(reopened.Best(new string('0', 64)));
        Assert.Equal(2, reopened.Recent(Song, 2).Count);
    }

    [Theory]
    [InlineData("newer", "newer version", ".newer-")]
    [InlineData("garbage", "not a sound database", ".corrupt-")]
    [InlineData("torn", "", ".corrupt-")]
    public void A_newer_or_broken_database_is_moved_aside_with_one_warning_and_an_empty_one_starts(string damage, string reason, string suffix)
    {
        using (var database = ResultsDatabase.Open(DatabasePath, m_Log))
        {
            for (var i = 0; i < 200; i++)
            {
                database.Add(Play(i, DateTime.UtcNow));
            }
        }

        var bytes = File.ReadAllBytes(DatabasePath);
        switch (damage)
        {
            case "newer":
                // Pooling is off so that disposing the connection really closes the file; a pooled
                // one would still hold it at the next open.
                using (var raw = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
                {
                    raw.Open();
                    using var bump = raw.CreateCommand();
                    bump.CommandText = $"PRAGMA user_version = {ResultsDatabase.SchemaVersion + 1}";
                    bump.ExecuteNonQuery();
                }

                break;
            case "garbage":
                File.WriteAllText(DatabasePath, "these are not the results you are looking for");
                break;
            // The first and last 4096 bytes stay as they were: the span starts at 4096 and is 8192
            // shorter than the file. The 200 plays make the file long enough for that, and the
            // fixed seed repeats the same damage.
            default:
                // Pages past the header scribbled over: the file opens but does not check out.
                new Random(7).NextBytes(bytes.AsSpan(4096, bytes.Length - 8192));
                File.WriteAllBytes(DatabasePath, bytes);
                break;
        }

        using var fresh = ResultsDatabase.Open(DatabasePath, m_Log);

        var warning = Assert.Single(m_Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(DatabasePath, warning.Message, StringComparison.Ordinal);
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
        // Companion -wal and -shm files may have been moved along with the database, so they are
        // left out of the count.
        Assert.Single(Directory.GetFiles(m_Folder, ResultsDatabase.FileName + suffix + "*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Empty(fresh.All());
        fresh.Add(Play(1, DateTime.UtcNow));
        Assert.Single(fresh.All());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(300)]
    public void A_writer_killed_mid_write_loses_at_most_the_play_it_was_writing(int killAfter)
    {
        // Finds the helper by swapping the project name in this test's own output path, so both
        // projects must build into matching folders.
        var writer = Path.Combine(AppContext.BaseDirectory.Replace("Cadvane.App.Tests", "Cadvane.App.ResultsWriter", StringComparison.Ordinal), "Cadvane.App.ResultsWriter.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(DatabasePath);
        using var process = Process.Start(start)!;
        var kept = 0;
        // Stops at the first count that reaches killAfter, or when the output ends because the
        // writer died early; the assertion below then fails with the writer's error text.
        while (kept < killAfter && process.StandardOutput.ReadLine() is { } line)
        {
            kept = int.Parse(line["kept ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }

        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Assert.True(kept >= killAfter, process.StandardError.ReadToEnd());

        using var reopened = ResultsDatabase.Open(DatabasePath, m_Log);
        var plays = reopened.All();

        Assert.Empty(m_Log.Lines);
        // More plays than kept is fine, as the writer may commit others between the last line read
        // here and the kill. With kept at 40, 42 plays pass and 39 fail.
        Assert.True(plays.Count >= kept, $"{plays.Count} plays kept of {kept} committed");
        for (var i = 0; i < plays.Count; i++)
        {
            // Play n must sit at index n - 1 with its score, name, replay and counts agreeing, so
            // a gap, a swap or a half-written row fails.
            var n = i + 1;
            Assert.Equal(n, plays[i].Score);
            Assert.StartsWith($"Play {n} x", plays[i].SongName, StringComparison.Ordinal);
            Assert.Equal($"play-{n}.replay", plays[i].ReplayFile);
            Assert.Equal(new[] { n, 1 }, plays[i].Counts.Select(c => c.Value));
        }
    }

    private static PlayResult Play(float score, DateTime when, bool failed = false) => new()
    {
        SongHash = Song,
        SongName = "Lazy River",
        PlayedAt = when,
        Score = score,
        Rank = failed ? "C" : "A",
        Failed = failed,
        MaxChain = 17,
        Counts = new[] { new KeyValuePair<string, int>("Perfect", 10), new KeyValuePair<string, int>("Miss", 3) },
        MeanOffsetMs = -4.25,
        SpreadOffsetMs = 12.5,
        Rate = 1.5,
    };
}
