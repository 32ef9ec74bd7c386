/*
 * Builds one sound results database, then for each seed writes a damaged copy into its own folder
 * and runs a PlayArchive over it twice. The first run reads, keeps a new play, and must warn
 * exactly when the file was moved aside; the second must find that play once and log nothing.
 * Damage and play both follow from the seed, so the seed in a failure message is enough to repeat
 * the case. The tally of outcomes is printed, not asserted.
 */
using System.Diagnostics;
using Cadvane.App.Records;
using Cadvane.Engine.Logging;
using Xunit.Abstractions;

namespace Cadvane.App.Tests.Records;

/// <summary>Damaged copies of a real results database: each opens, says at most one thing, and keeps the play written after.</summary>
public sealed class ResultsFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Files = 1000;
    private static readonly string s_Song = new('e', 64);

    private readonly string m_Root = Directory.CreateTempSubdirectory("cadvane-fuzz-").FullName;

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    [Fact]
    public void A_thousand_damaged_databases_each_open_with_at_most_one_warning_and_keep_the_next_play()
    {
        var original = RealDatabase();
        var outcomes = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        for (var seed = 0; seed < Files; seed++)
        {
            var folder = Path.Join(m_Root, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var damage = Damage(original, new Random(seed), out var how);
            File.WriteAllBytes(Path.Join(folder, ResultsDatabase.FileName), damage);
            var context = $"seed {seed} ({how})";

            var log = new GameLog();
            var play = Play(seed);
            using (var archive = new PlayArchive(folder, log))
            {
                // Reading comes before keeping, so the damage can surface in either. The lists are
                // not checked, since a damaged copy may have lost plays.
                archive.Recent(s_Song, 3);
                archive.Best(s_Song);
                Assert.True(archive.Keep(play) is not null, context);
            }

            // Matches a dot right after the database's name and a dash later on, as in .corrupt-;
            // a plain -wal companion has no such dot.
            var aside = Directory.GetFiles(folder, ResultsDatabase.FileName + ".*-*").Length > 0;
            Assert.True(log.Lines.Count <= 1 && log.Lines.Count == (aside ? 1 : 0), $"{context}: {string.Join(" | ", log.Lines)}");
            Assert.All(log.Lines, l => Assert.True(l.ForPlayer && l.Level == LogLevel.Warning, $"{context}: {l}"));

            var again = new GameLog();
            using (var reopened = new PlayArchive(folder, again))
            {
                var listed = reopened.Recent(s_Song, 100);
                // The new play is later than the 300 old ones, so it belongs at the top of the
                // newest-first list. Seed 5 gives score 1005 at 18:00:05, while the old scores run
                // from 999 down to 700. A count of 0 means the play was lost, 2 that it was stored
                // twice.
                Assert.True(listed.Count(p => p.PlayedAt == play.Result.PlayedAt && p.Score == play.Result.Score) == 1, $"{context}: {listed.Count} listed, newest {(listed.Count > 0 ? listed[0].PlayedAt : default):O}");
            }

            Assert.True(again.Lines.Count == 0, $"{context}: {string.Join(" | ", again.Lines)}");
            var outcome = $"{how}, {(aside ? "moved aside" : "opened as found")}";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            Directory.Delete(folder, recursive: true);
        }

        clock.Stop();
        output.WriteLine($"{Files} damaged copies of a {original.Length}-byte results database in {clock.Elapsed.TotalSeconds:0.0} s:");
        foreach (var (outcome, count) in outcomes.OrderBy(o => o.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"  {count,5}  {outcome}");
        }
    }

    // A database as the game writes it: a few hundred plays over several pages.
    private byte[] RealDatabase()
    {
        var path = Path.Join(m_Root, "real.db");
        using (var database = ResultsDatabase.Open(path, new GameLog()))
        {
            for (var i = 0; i < 300; i++)
            {
                // Numbers -1 to -300 keep these plays clear of the seeds, which start at 0.
                database.Add(Play(-1 - i).Result);
            }
        }

        return File.ReadAllBytes(path);
    }

    private static byte[] Damage(byte[] original, Random random, out string how)
    {
        // Flips are made in place, so the clone keeps the original whole for the next seed.
        var bytes = (byte[])original.Clone();
        switch (random.Next(4))
        {
            case 0:
                how = "bytes flipped";
                Flip(bytes, random, 0, bytes.Length);
                return bytes;
            case 1:
                how = "header bytes flipped";
                Flip(bytes, random, 0, 100);
                return bytes;
            case 2:
                how = "truncated";
                // Leaves between 0 and Length - 1 bytes, so an empty file is among the cases.
                return bytes.AsSpan(0, random.Next(bytes.Length)).ToArray();
            default:
                how = "truncated and flipped";
                // At least one byte is left here, because Flip on an empty array would index past
                // its end.
                var cut = bytes.AsSpan(0, 1 + random.Next(bytes.Length - 1)).ToArray();
                Flip(cut, random, 0, cut.Length);
                return cut;
        }
    }

    /// <summary>
    /// Flips 1 to 16 single bits at random places from from up to, not including, to, which is held
    /// to the array's length. Mask 1 &lt;&lt; 3 turns 0x41 into 0x49; the same bit drawn twice goes
    /// back, so a copy can come out unchanged.
    /// </summary>
    private static void Flip(byte[] bytes, Random random, int from, int to)
    {
        for (var n = 1 + random.Next(16); n > 0; n--)
        {
            bytes[random.Next(from, Math.Min(to, bytes.Length))] ^= (byte)(1 << random.Next(8));
        }
    }

    private static FinishedPlay Play(int n)
    {
        var when = new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc).AddSeconds(n);
        var result = new PlayResult
        {
            SongHash = s_Song,
            SongName = $"Song {n} " + new string('y', 100),
            PlayedAt = when,
            Score = 1000 + n,
            Rank = "A",
            MaxChain = n,
            Counts = new[] { new KeyValuePair<string, int>("Perfect", n), new KeyValuePair<string, int>("Miss", 2) },
            MeanOffsetMs = 0.5,
            SpreadOffsetMs = 4,
        };
        var replay = new Replay { SongHash = s_Song, SongName = result.SongName, LaneKeys = new[] { "F" }, PlayedAt = when, Inputs = Array.Empty<ReplayInput>() };
        return new FinishedPlay(replay, result);
    }
}
