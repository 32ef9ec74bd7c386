/*
 * Runs the song library loader several times over one temporary song folder, with the chart index
 * kept in a database file inside that folder, and checks what a later run takes from the index and
 * what it reads again. Load builds a new world, content and loader each time, so whatever one run
 * knows of an earlier one came from disk. The tests therefore depend on order: load to fill the
 * index, change files or the database, clear the tree's record of reads, then load again with the
 * same options and compare.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Library.Index;
using Cadvane.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Cadvane.App.Tests.Library;

/// <summary>The library's index: a warm start reads no chart, a rescan finds what changed, a bad index is rebuilt.</summary>
public sealed class LibraryIndexTests
{
    [Fact]
    public void AWarmStartListsEverySongWithoutReadingAChartAndARescanFindsWhatChanged()
    {
        // Three chart files make four songs, because Alpha holds two charts: FilesRead counts
        // files, while Names lists one name per chart.
        using var tree = new SongTree();
        tree.Chart("alpha/a.chart", "Alpha", "a.wav", "chart: Easy", "chart: Hard");
        tree.Wav("alpha/a.wav");
        tree.Chart("beta/b.chart", "Beta", "b.wav");
        tree.Wav("beta/b.wav");
        // The audio g.wav is not written, yet the warm start below must list this song too and log
        // nothing at warning level or above.
        tree.Chart("gone/g.chart", "Gone", "g.wav");
        var options = Indexed(tree);

        var (_, cold, coldLoader) = Load(options);
        Assert.Equal(3, coldLoader.FilesRead);
        var listed = Names(cold);

        // The record of reads gathers over loads, so it is emptied here; otherwise the cold
        // start's reads would still be in it when it is checked for emptiness.
        tree.Read.Clear();
        var (warmWorld, warm, warmLoader) = Load(options);
        Assert.Equal(0, warmLoader.FilesRead);
        Assert.Empty(tree.Read);
        Assert.Equal(listed, Names(warm));
        Assert.Empty(warmWorld.Log.Lines.Where(l => l.Level >= LogLevel.Warning));

        // One file changed, one new, one gone: only the first two are read.
        tree.Chart("beta/b.chart", "Beta Two", "b.wav", "chart: X");
        // The rewrite can come within moments of the first write, so the time is pushed a minute
        // ahead to make sure it differs from the one the first scan saw.
        File.SetLastWriteTimeUtc(tree.PathOf("beta/b.chart"), DateTime.UtcNow.AddMinutes(1));
        tree.Chart("delta/d.chart", "Delta", "d.wav");
        Directory.Delete(tree.PathOf("gone"), recursive: true);
        tree.Read.Clear();
        var (_, after, afterLoader) = Load(options);
        Assert.Equal(2, afterLoader.FilesRead);
        Assert.Equal(new[] { "b.chart", "d.chart" }, tree.Read.Keys.Order());
        // Alpha comes from the index with both its charts, Beta is replaced by its new name and
        // chart, Delta is added and Gone drops out, so the list holds four names again.
        Assert.Equal(new[] { "Alpha [Easy]", "Alpha [Hard]", "Beta Two [X]", "Delta" }, Names(after).Order());
    }

    [Theory]
    [InlineData("corrupt", "it is not a sound database")]
    [InlineData("newer", "it was written by a newer version of the game (schema 99; this one knows up to 1)")]
    public void ABrokenOrNewerIndexIsRebuiltWithOneWarning(string kind, string reason)
    {
        using var tree = new SongTree();
        tree.Chart("alpha/a.chart", "Alpha", "a.wav");
        tree.Wav("alpha/a.wav");
        var options = Indexed(tree);
        // The corrupt index is written before any load, so the first load already meets it. The
        // newer one has to be a real index first, so a load creates it and only its schema number
        // is then raised to 99.
        if (kind == "corrupt")
        {
            tree.Write("index/library.db", "this is no database, just text long enough to look like a header of one");
        }
        else
        {
            Load(options);
            // Without pooling the file is let go when the connection is disposed at the end of
            // this block, so the load that follows does not meet a handle still open from here.
            using var connection = new SqliteConnection($"Data Source={options.IndexFile};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA user_version = 99";
            command.ExecuteNonQuery();
        }

        var (world, content, _) = Load(options);

        var warning = Assert.Single(world.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.True(warning.ForPlayer);
        Assert.Equal($"Song library index '{options.IndexFile}': {reason}; it is rebuilt from the song files.", warning.Message);
        Assert.Contains("Alpha", Names(content));
        // A third load shows that the rebuild left a usable index behind: it reads no chart file,
        // which it could not manage if the second load had only worked around the bad one.
        tree.Read.Clear();
        var (_, _, again) = Load(options);
        Assert.Equal(0, again.FilesRead);
    }

    [Fact]
    public void AnIndexThatCannotBeOpenedIsOneWarningAndTheSongsAreReadFromTheirFiles()
    {
        using var tree = new SongTree();
        tree.Chart("alpha/a.chart", "Alpha", "a.wav");
        tree.Wav("alpha/a.wav");
        // A folder where the file should be: it can be neither opened nor replaced.
        Directory.CreateDirectory(tree.PathOf("index/library.db"));

        var (world, content, _) = Load(Indexed(tree));

        var warning = Assert.Single(world.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.StartsWith($"Song library index '{tree.PathOf("index/library.db")}'", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("the songs are read from their files this time.", warning.Message, StringComparison.Ordinal);
        Assert.Contains("Alpha", Names(content));
    }

    [Fact]
    public void AChartDeletedOrChangedAfterTheScanRefusesToPlayWithOneMessageAndTheIndexForgetsIt()
    {
        using var tree = new SongTree();
        tree.Chart("alpha/a.chart", "Alpha", "a.wav");
        tree.Wav("alpha/a.wav");
        tree.Chart("beta/b.chart", "Beta", "b.wav");
        tree.Wav("beta/b.wav");
        var options = Indexed(tree);
        var (world, content, _) = Load(options);
        var alpha = (LibrarySong)LibraryScanTests.Song(content, "Alpha");
        var beta = (LibrarySong)LibraryScanTests.Song(content, "Beta");

        File.Delete(tree.PathOf("alpha/a.chart"));
        // Alpha's file disappears, while Beta's stays but no longer holds a chart named 'Beta'.
        // These are two separate reasons to refuse, and each has its own message below.
        tree.Chart("beta/b.chart", "Beta Renamed", "b.wav");
        File.SetLastWriteTimeUtc(tree.PathOf("beta/b.chart"), DateTime.UtcNow.AddMinutes(1));

        Assert.False(alpha.Ready());
        Assert.False(beta.Ready());
        // Alpha is asked a second time on purpose: the log below must still hold just one message
        // for it, so a repeated refusal is silent.
        Assert.False(alpha.Ready());
        var told = world.Log.Lines.Where(l => l.ForPlayer).Select(l => l.Message).ToArray();
        Assert.Equal(new[]
        {
            $"'Alpha' cannot be played: {tree.PathOf("alpha/a.chart")}: the chart file is gone since the songs were scanned",
            $"'Beta' cannot be played: {tree.PathOf("beta/b.chart")}: the chart 'Beta' is no longer in its file (it changed since the songs were scanned)",
        }, told);
        Assert.NotNull(content.WhyUnplayable(alpha));

        // The index is opened directly, with no new scan in between, so what it holds now is the
        // work of the refusals: Alpha's row is gone and Beta's has become the chart the file holds
        // now.
        using var index = LibraryIndex.Open(options.IndexFile!, _ => { })!;
        Assert.Equal(new[] { "Beta Renamed" }, index.ReadAll().Select(c => c.Name));
    }

    [Fact]
    public void TwoGamesScanningTheSameFoldersAtOnceLeaveASoundIndex()
    {
        using var tree = new SongTree();
        for (var i = 0; i < 40; i++)
        {
            tree.Chart($"song{i:00}/s.chart", $"Song {i:00}", "s.wav", "chart: A", "chart: B");
        }

        var options = Indexed(tree);
        // Both runs share the options, and so the index file, but each has its own world and
        // content. Neither is given a filled index, so they may both be creating and writing it at
        // the same time.
        var runs = Enumerable.Range(0, 2).Select(_ => Task.Run(() => Load(options))).ToArray();
        Task.WaitAll(runs);

        foreach (var run in runs)
        {
            // No s.wav is written for these songs, so messages naming it are expected and left
            // out; any other warning, such as one about a locked or damaged index, fails the test.
            Assert.Empty(run.Result.World.Log.Lines.Where(l => l.Level >= LogLevel.Warning && !l.Message.Contains("s.wav", StringComparison.Ordinal)));
            Assert.Equal(80, run.Result.Content.Songs.Count(s => s is LibrarySong { Entry.File.Length: > 0 }));
        }

        // A warning while opening fails the test at once. The 80 rows are 40 files with two charts
        // each, so a row lost or doubled by the two writers would show.
        using var index = LibraryIndex.Open(options.IndexFile!, w => Assert.Fail(w))!;
        Assert.Equal(80, index.ReadAll().Count);
    }

    /// <summary>
    /// Copies the tree's options and adds an index file inside the tree. Loads that share the
    /// result share one index, which is what makes the second of them a warm start.
    /// </summary>
    internal static SongLibraryOptions Indexed(SongTree tree)
    {
        var options = tree.Options();
        return new SongLibraryOptions
        {
            Folders = options.Folders,
            Formats = options.Formats,
            BuildAsset = options.BuildAsset,
            Environment = options.Environment,
            IndexFile = tree.PathOf("index/library.db"),
        };
    }

    /// <summary>
    /// Loads the library into a fresh world, and returns the loader as well so that a test can read
    /// how many files it read. The songs are in the content as soon as this returns.
    /// </summary>
    internal static (Engine.Core.World World, GameContent Content, SongLibraryLoader Loader) Load(SongLibraryOptions options)
    {
        var (world, _) = TestWorld.Create();
        var content = GameContent.Create(world);
        var loader = new SongLibraryLoader(content, options, options.BuildAsset!);
        loader.LoadNow(world.Log);
        return (world, content, loader);
    }

    /// <summary>
    /// Built-in songs can be LibrarySong objects too, so the type alone does not pick out scanned
    /// songs; the length of Entry.File does.
    /// </summary>
    private static string[] Names(GameContent content) => content.Songs.OfType<LibrarySong>().Where(s => s.Entry.File.Length > 0).Select(s => s.FullName!).ToArray();
}
