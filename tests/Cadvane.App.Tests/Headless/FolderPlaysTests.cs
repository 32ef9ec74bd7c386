/*
 * Checks that playing a folder of charts eight at a time gives the same results as playing them
 * one by one, which fails if plays running side by side disturb each other. The test fills a
 * temporary folder with charts and a replay, finds them, plays them both ways and compares the
 * outcomes in order.
 */
using Cadvane.App.Headless;

namespace Cadvane.App.Tests.Headless;

public sealed class FolderPlaysTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, and Dispose deletes
    /// it with its contents.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-plays-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Eight_plays_at_once_give_the_results_of_the_same_plays_one_at_a_time()
    {
        // Corpus charts in song folders of their own, and a replay recorded earlier beside one of them.
        var root = RepoPaths.Root;
        foreach (var file in new[] { "osu/4K.osu", "osu/mania-0-01-sv.osu", "stepmania/test.sm", "simfile/spin_cycle.ssc" })
        {
            var source = RepoPaths.InSharedCorpus(file.Split('/'));
            // Each chart gets a folder named after its file, so "osu/4K.osu" lands in 4K/4K.osu.
            var folder = Directory.CreateDirectory(Path.Combine(m_Folder, Path.GetFileNameWithoutExtension(file))).FullName;
            File.Copy(source, Path.Combine(folder, Path.GetFileName(file)));
        }

        var golden = Path.Combine(root, "tests", "Cadvane.App.Tests", "Headless", "Golden");
        // The replay is copied after the loop because its target folder, spin_cycle, is created
        // there.
        File.Copy(Path.Combine(golden, "spin-cycle.replay"), Path.Combine(m_Folder, "spin_cycle", "easy.replay"));

        var problems = new List<string>();
        var charts = FolderPlays.Find(m_Folder, p => problems.Add(p.ToString()));
        Assert.Empty(problems);
        // Four files give at least twelve charts because one file can hold several.
        Assert.True(charts.Count >= 12, $"{charts.Count} charts");

        var together = new FolderPlays { Parallelism = 8 }.Play(charts);
        var alone = new FolderPlays { Parallelism = 1 }.Play(charts);

        // This comes first because the comparisons below read Result, and a play without one is
        // reported here by its line.
        Assert.All(together, o => Assert.True(o.Result is not null, o.Line()));
        Assert.Equal(alone.Select(o => o.Line()), together.Select(o => o.Line()));
        // Song time and update count are compared exactly, which catches a difference in timing
        // that the printed line would not show.
        Assert.Equal(alone.Select(o => (o.Result!.SongSeconds, o.Result.Updates)), together.Select(o => (o.Result!.SongSeconds, o.Result.Updates)));

        // The replay plays back to the result it was recorded with; the other charts are played by the bot.
        var replayed = Assert.Single(together, o => o.Chart.Replay is not null);
        // In the recorded file a "# song name" line is followed by that song's result line, so
        // element 1 after the skip is the result.
        var expected = File.ReadAllLines(Path.Combine(golden, "replays.txt")).SkipWhile(l => l != $"# {replayed.Chart.Song.Name}").ElementAt(1);
        Assert.Equal(expected, replayed.Result!.ResultLine());
        Assert.All(together.Where(o => o.Chart.Replay is null), o => Assert.Equal(o.Result!.Notes, o.Result.MaxChain));
    }
}
