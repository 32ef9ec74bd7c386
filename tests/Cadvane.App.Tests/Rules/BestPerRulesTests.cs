/*
 * Tests that the results database keeps a separate best score for each set of rules, and that a
 * database made before rules existed can still be opened. Both tests work on a real file in a
 * temporary folder. The first writes, closes and reopens it, so the values must come from disk,
 * and the second builds an older table by hand and lets Open bring it up to date.
 */
using Cadvane.App.Records;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Tests.Rules;

public sealed class BestPerRulesTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-best-rules-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Bests_are_kept_per_rule_set_and_plays_without_rules_are_the_games_own()
    {
        var hash = new string('b', 64);
        using (var database = ResultsDatabase.Open(Path.Combine(m_Folder, ResultsDatabase.FileName), new GameLog()))
        {
            database.Add(Play(hash, 900, null));
            database.Add(Play(hash, 1200, "itg"));
            database.Add(Play(hash, 800, "osu-od8", "mirror"));
        }

        using var reopened = ResultsDatabase.Open(Path.Combine(m_Folder, ResultsDatabase.FileName), new GameLog());

        // Without a rules name the game's own play is found, although the 1200 under "itg" is
        // higher.
        Assert.Equal(900, reopened.Best(hash)!.Score);
        Assert.Equal(1200, reopened.Best(hash, "itg")!.Score);
        Assert.Equal(("osu-od8", "mirror"), (reopened.Best(hash, "osu-od8")!.Rules, reopened.Best(hash, "osu-od8")!.Mods));
        // Rules that were never played give null, not the best of some other rules.
        Assert.Null(reopened.Best(hash, "j4"));
    }

    [Fact]
    public void A_results_file_from_before_rules_is_brought_up_to_date_and_its_plays_are_the_games_own_rules()
    {
        var path = Path.Combine(m_Folder, ResultsDatabase.FileName);
        // Without pooling the file is closed on dispose; a pooled connection could keep it open
        // while the test deletes its folder.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var make = old.CreateCommand();
            // The older layout: no columns for rules or mods, and user_version 1 to mark it.
            make.CommandText = """
                CREATE TABLE results (id INTEGER PRIMARY KEY, song_hash TEXT NOT NULL, song_name TEXT NOT NULL, played_at TEXT NOT NULL,
                    score REAL NOT NULL, rank TEXT NOT NULL, failed INTEGER NOT NULL, max_chain INTEGER NOT NULL, counts TEXT NOT NULL,
                    mean_offset_ms REAL NOT NULL, spread_offset_ms REAL NOT NULL, rate REAL NOT NULL, replay_file TEXT);
                INSERT INTO results VALUES (1, 'h', 'S', '2026-01-01T00:00:00.0000000Z', 700, 'A', 0, 3, '[]', 0, 0, 1, NULL);
                PRAGMA user_version = 1;
                """;
            make.ExecuteNonQuery();
        }

        var log = new GameLog();
        using var database = ResultsDatabase.Open(path, log);

        var play = Assert.Single(database.All());
        // The old row has to come back with its score intact, under the name "standard" and with
        // empty mods.
        Assert.Equal(("standard", string.Empty, 700f), (play.Rules, play.Mods, play.Score));
        Assert.Equal(700, database.Best("h")!.Score);
        Assert.Null(database.Best("h", "itg"));
    }

    /// <summary>
    /// With null rules the property is left unset, so the default of PlayResult is what gets
    /// tested; mods are used only when rules are given.
    /// </summary>
    private static PlayResult Play(string hash, float score, string? rules, string mods = "") => rules is null
        ? new PlayResult { SongHash = hash, SongName = "S", Score = score, PlayedAt = DateTime.UtcNow }
        : new PlayResult { SongHash = hash, SongName = "S", Score = score, PlayedAt = DateTime.UtcNow, Rules = rules, Mods = mods };
}
