/*
 * Plants a SQLite file marked with schema version -1 where the game keeps its results, lets the
 * bot play one song to the end panel, then opens the same path in the test process. The game must
 * have exited before that last step, so its run is enclosed in its own block.
 */
using Cadvane.App.Records;
using Cadvane.Desktop.Tests.Platform;
using Cadvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Cadvane.Desktop.Tests.Records;

/// <summary>The real program in a window with a results database it never wrote: the play still reaches its end panel and is kept.</summary>
public sealed class ResultsWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-results-window-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [WindowFact]
    public void A_window_play_over_a_database_of_schema_version_minus_one_reaches_its_end_panel_and_is_kept()
    {
        var environment = GameWindow.Environment(m_Folder, data: true);
        var data = Path.Combine(m_Folder, "cadvane");
        var database = Path.Combine(data, ResultsDatabase.FileName);
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would keep its handle while the game works on the database.
        using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE results (id INTEGER PRIMARY KEY); PRAGMA user_version = -1;";
            command.ExecuteNonQuery();
        }

        var end = Path.Combine(m_Folder, "end.png");
        using (var game = ProbeProcess.StartGame($"--autoplay --song 'Lazy River' --end-screenshot '{end}'", TimeSpan.FromMinutes(3), environment))
        {
            Assert.True(game.WaitForExit() == 0, game.Describe());
            Assert.True(File.Exists(end), "no end panel: " + game.Describe());
            Assert.Contains("version -1", game.WaitFor("[warning] Results database", inErrors: true), StringComparison.Ordinal);
        }

        // The planted file must be set aside once, and the single row below shows that the play
        // went into a usable database at the old path.
        Assert.Single(Directory.GetFiles(data, ResultsDatabase.FileName + ".corrupt-*"));
        using var results = ResultsDatabase.Open(database, new GameLog());
        Assert.Equal("Lazy River", Assert.Single(results.All()).SongName);
    }
}
