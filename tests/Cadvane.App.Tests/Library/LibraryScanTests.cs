/*
 * Lays out song folders on disk through `SongTree`, loads a game's content from them, and checks
 * which songs are listed, in what order, and what the log reports. `Load` returns the world beside
 * the content because the song list shows what was found while the world's log shows what was
 * refused. Scanned songs are expected at the end of the list, so the tests compare its tail or
 * search it by name. The static helpers hold no state, and each test disposes its own tree.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Library;

public sealed class LibraryScanTests
{
    [Fact]
    public void EveryChartOfEverySongFolderIsListedAfterTheBuiltInSongs()
    {
        using var tree = new SongTree();
        tree.Chart("loose.chart", "Loose", "loose.wav");
        tree.Wav("loose.wav");
        tree.Chart("alpha/a.chart", "Alpha", "a.wav", "chart: Easy", "chart: Hard");
        tree.Wav("alpha/a.wav");
        tree.Chart("beta/b.sm", "Beta Old", "b.wav");
        // Shares its stem with b.sm, so only this one may be listed; c.sm has no such twin and is
        // listed as Gamma.
        tree.Chart("beta/b.ssc", "Beta", "b.wav");
        tree.Chart("beta/c.sm", "Gamma", "b.wav");
        tree.Wav("beta/b.wav");
        tree.Write("beta/notes.txt", "not a chart");
        Directory.CreateDirectory(tree.PathOf("empty"));
        // A BOM before the text, and audio reached through a link that stays inside the folder.
        tree.WriteBytes("bom/d.chart", [0xEF, 0xBB, 0xBF, .. "title: Bom\naudio: d.wav\n"u8]);
        tree.Wav("bom/music/track.wav");
        tree.Link("bom/d.wav", Path.Combine("music", "track.wav"));

        var (world, content) = Load(tree.Options());

        var expected = new[] { "Loose", "Alpha [Easy]", "Alpha [Hard]", "Beta", "Gamma", "Bom" };
        Assert.Equal(DemoSong.Name, content.Songs[0].FullName);
        Assert.Equal(expected, content.Songs.TakeLast(expected.Length).Select(s => s.FullName));
        // Listed without their audio; each decodes it when it is made ready.
        Assert.All(content.Songs.Skip(3), s => Assert.Null(s.AudioClip));
        Assert.All(content.Songs, s => Assert.True(s.Ready()));
        Assert.All(content.Songs, s => Assert.NotNull(s.AudioClip));
        // Stronger than a missing title: the older twin's text never reached the reader. `Read` is
        // keyed by bare file name, so chart names in this tree must stay distinct.
        Assert.DoesNotContain("b.sm", tree.Read.Keys);
        Assert.Equal("title: Bom\naudio: d.wav\n", tree.Read["d.chart"]);
        Assert.Empty(Problems(world));
        // The count is of charts, not folders: Alpha gives two, and Loose, Beta, Gamma and Bom one
        // each.
        Assert.Equal("Songs: 6 loaded, 0 with problems.", world.Log.Lines[^1].Message);
    }

    /// <summary>The user's folder (found from the environment given, never the process's) comes before the given folders; a missing given folder is one message.</summary>
    [Theory]
    [InlineData("XDG_DATA_HOME", "data", "data")]
    [InlineData("HOME", "home", "home/.local/share")]
    [InlineData("HOME", "home", null)]
    public void TheUsersFolderIsReadFromTheEnvironmentGiven(string variable, string value, string? dataFolder)
    {
        using var tree = new SongTree();
        // With null, no user folder is created, and the single problem expected below shows that
        // its absence goes unreported, unlike that of a given folder.
        if (dataFolder is not null)
        {
            tree.Chart($"{dataFolder}/cadvane/songs/mine/m.chart", "Mine", "m.wav");
            tree.Wav($"{dataFolder}/cadvane/songs/mine/m.wav");
        }

        tree.Chart("given/g/g.chart", "Given", "g.wav");
        tree.Wav("given/g/g.wav");
        var missing = tree.PathOf("nowhere");
        var options = tree.Options(false, tree.PathOf("given"), missing);
        // Holds one variable only, so the HOME rows run with XDG_DATA_HOME unset and must fall
        // back to .local/share.
        var env = new Dictionary<string, string> { [variable] = tree.PathOf(value) };

        var (world, content) = Load(new SongLibraryOptions
        {
            Folders = options.Folders,
            Formats = options.Formats,
            BuildAsset = options.BuildAsset,
            ReadUserFolder = true,
            Environment = env.GetValueOrDefault,
        });

        // Takes the last two names, or the last one when there is no user song, so the number of
        // built-in songs doesn't matter.
        var names = content.Songs.Skip(content.Songs.Count - (dataFolder is null ? 1 : 2)).Select(s => s.FullName);
        Assert.Equal(dataFolder is null ? new[] { "Given" } : new[] { "Mine", "Given" }, names);
        var problem = Assert.Single(Problems(world));
        Assert.Equal($"{missing}: error: the song folder does not exist", problem.Message);
    }

    [Fact]
    public void WithoutAskingTheUsersFolderIsNotRead()
    {
        using var tree = new SongTree();
        tree.Chart("data/cadvane/songs/mine/m.chart", "Mine", "m.wav");
        tree.Wav("data/cadvane/songs/mine/m.wav");
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = tree.PathOf("data") };
        var options = tree.Options();

        // `ReadUserFolder` is left unset although the environment leads to a readable song, so
        // only the missing request can keep "Mine" out.
        var (_, content) = Load(new SongLibraryOptions { Formats = options.Formats, BuildAsset = options.BuildAsset, Environment = env.GetValueOrDefault });

        Assert.DoesNotContain(content.Songs, s => s.FullName == "Mine");
    }

    internal static (World World, GameContent Content) Load(SongLibraryOptions options)
    {
        var (world, _) = TestWorld.Create();
        return (world, GameInstall.Content(world, options));
    }

    /// <summary>
    /// Throws when no song, or more than one, has this full name.
    /// </summary>
    internal static CadvaneAsset Song(GameContent content, string name) => content.Songs.Single(s => s.FullName == name);

    internal static List<LogLine> Problems(World world) => world.Log.Lines.Where(l => l.Level != LogLevel.Info).ToList();
}
