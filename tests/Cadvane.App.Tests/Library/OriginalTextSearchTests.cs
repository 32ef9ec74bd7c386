/*
 * Two small charts, an osu beatmap and a step simfile, each carry a native-script and a Latin form
 * of their title and artist. Every test writes both into a temporary SongTree, loads it through
 * LibraryIndexTests.Load with the options built at the end of the class, and inspects the
 * resulting LibrarySong entries. One test searches them through SongFacts and SearchQuery, one
 * compares shown and full names, and one compares the stored fields. Where a test loads twice, the
 * second load is the one examined.
 */
using Cadvane.App.Library;
using Cadvane.App.Library.Search;

namespace Cadvane.App.Tests.Library;

/// <summary>A chart's texts in their original script and in transliteration are both kept in the index and both found by search.</summary>
public sealed class OriginalTextSearchTests
{
    /// <summary>
    /// Nearly each metadata field holds words found in no other field, so a search hit or a wrong
    /// entry field points to one key. The picture's name has a space, which its quotes must
    /// protect.
    /// </summary>
    private const string Beatmap = """
        osu file format v14

        [General]
        AudioFilename: a.wav
        Mode: 3

        [Metadata]
        Title:Nekonabe
        TitleUnicode:ねこなべ
        Artist:Kuroneko
        ArtistUnicode:くろねこ
        Creator:Mapper
        Version:Hard
        Source:Cat Show
        Tags:kitchen stew

        [Difficulty]
        CircleSize:4
        OverallDifficulty:7

        [Events]
        //Background and Video events
        0,0,"cats bg.jpg",0,0

        [TimingPoints]
        0,500,4,2,0,50,1,0

        [HitObjects]
        64,192,1000,1,0,0:0:0:0:
        192,192,1500,1,0,0:0:0:0:
        """;

    /// <summary>
    /// Here the plain keys hold the native script and the TRANSLIT keys the Latin one, the reverse
    /// of the beatmap's Title and TitleUnicode. Banner and background have different names so that
    /// swapping them would show.
    /// </summary>
    private const string Simfile = """
        #TITLE:さくらみち;
        #SUBTITLE:Long Version;
        #TITLETRANSLIT:Sakuramichi;
        #ARTIST:はる;
        #ARTISTTRANSLIT:Haru;
        #CREDIT:Stepper;
        #ORIGIN:Spring Album;
        #GENRE:trance;
        #BANNER:banner.png;
        #BACKGROUND:bg.png;
        #MUSIC:s.wav;
        #OFFSET:0;
        #BPMS:0=120;
        #NOTES:
             dance-single:
             :
             Easy:
             2:
             0,0,0,0,0:
        1000
        0100
        0010
        0001
        ;
        """;

    /// <summary>
    /// Each row is the typed text and the one chart it must find. The rows also cover lower case
    /// against capitals, part of a word (さくら out of さくらみち) and a single tag out of several (stew).
    /// </summary>
    public static TheoryData<string, string> Searches => new()
    {
        { "nekonabe", "Nekonabe [Hard]" },
        { "ねこなべ", "Nekonabe [Hard]" },
        { "くろねこ", "Nekonabe [Hard]" },
        { "cat show", "Nekonabe [Hard]" },
        { "stew", "Nekonabe [Hard]" },
        { "sakuramichi", "Sakuramichi [dance-single Easy]" },
        { "さくら", "Sakuramichi [dance-single Easy]" },
        { "haru", "Sakuramichi [dance-single Easy]" },
        { "long version", "Sakuramichi [dance-single Easy]" },
        { "spring album", "Sakuramichi [dance-single Easy]" },
        { "trance", "Sakuramichi [dance-single Easy]" },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void ASongIsFoundByItsOriginalAndItsTransliteratedTextsAfterAWarmStart(string typed, string found)
    {
        using var tree = new SongTree();
        tree.Write("cats/n.osu", Beatmap);
        tree.Wav("cats/a.wav");
        tree.Write("pack/sakura/s.sm", Simfile);
        tree.Wav("pack/sakura/s.wav");
        var options = Options(tree);
        // The result is dropped: this run is needed for the index it leaves. The same options
        // object goes to both loads, so both use the same index file.
        LibraryIndexTests.Load(options);

        // The second start reads the index only: what it finds came from the index's columns.
        var (_, content, loader) = LibraryIndexTests.Load(options);
        // Zero files read proves that no chart was parsed again, so a text missing from the index
        // cannot be hidden by a fresh read.
        Assert.Equal(0, loader.FilesRead);
        var facts = content.Songs.OfType<LibrarySong>().Where(s => s.Entry.File.Length > 0).Select(s => SongFacts.Of(s.Entry)).ToArray();
        var query = SearchQuery.Parse(typed);
        // The whole sequence is compared, so a search that also kept the other chart would fail.
        Assert.Equal(new[] { found }, facts.Where(query.Matches).Select(f => f.Name));
    }

    [Fact]
    public void TitlesShowInTheirOriginalScriptOnlyWhenTheWindowCanDrawItAndTheirRecordsKeepTheirName()
    {
        using var tree = new SongTree();
        tree.Write("cats/n.osu", Beatmap);
        tree.Wav("cats/a.wav");
        tree.Write("pack/sakura/s.sm", Simfile);
        tree.Wav("pack/sakura/s.wav");
        var (_, content, _) = LibraryIndexTests.Load(Options(tree));
        // Sorted by FullName, which stays Latin whatever the font setting, so the expected arrays
        // keep one order throughout the test.
        var songs = content.Songs.OfType<LibrarySong>().Where(s => s.Entry.File.Length > 0).OrderBy(s => s.FullName, StringComparer.Ordinal).ToArray();

        Assert.Equal(new[] { "Nekonabe [Hard]", "Sakuramichi [dance-single Easy]" }, songs.Select(s => s.ShownName));
        try
        {
            // The same song objects are asked again after the switch, so ShownName has to follow
            // the current setting and not a name fixed at load.
            FontText.OtherScripts = true;
            Assert.Equal(new[] { "ねこなべ [Hard]", "さくらみち [dance-single Easy]" }, songs.Select(s => s.ShownName));
            Assert.Equal(new[] { "Nekonabe [Hard]", "Sakuramichi [dance-single Easy]" }, songs.Select(s => s.FullName));
        }
        finally
        {
            // The setting is static and outlives this test, so it is put back even when an
            // assertion above throws.
            FontText.OtherScripts = false;
        }
    }

    [Fact]
    public void TheReadersKeepEveryTextAndPictureTheFilesName()
    {
        using var tree = new SongTree();
        tree.Write("cats/n.osu", Beatmap);
        tree.Wav("cats/a.wav");
        tree.Write("pack/sakura/s.sm", Simfile);
        tree.Wav("pack/sakura/s.wav");
        LibraryIndexTests.Load(Options(tree));
        var (_, content, _) = LibraryIndexTests.Load(Options(tree));
        var entries = content.Songs.OfType<LibrarySong>().Where(s => s.Entry.File.Length > 0).Select(s => s.Entry).OrderBy(e => e.File, StringComparer.Ordinal).ToArray();

        var osu = entries.Single(e => e.File.EndsWith(".osu", StringComparison.Ordinal));
        // Title equals the Latin form, with the native one kept beside it. The background comes
        // out without its quotes.
        Assert.Equal(
            ("Nekonabe", "Nekonabe", "ねこなべ", "Kuroneko", "くろねこ", "Mapper", "Cat Show", "kitchen stew", "cats bg.jpg"),
            (osu.Title, osu.TitleLatin, osu.TitleNative, osu.ArtistLatin, osu.ArtistNative, osu.Creator, osu.Source, osu.Tags, osu.Background));

        var sm = entries.Single(e => e.File.EndsWith(".sm", StringComparison.Ordinal));
        // Title is again the Latin form although #TITLE is native. Pack is the folder above the
        // song's own: pack/sakura/s.sm gives "pack".
        Assert.Equal(
            ("Sakuramichi", "Sakuramichi", "さくらみち", "Long Version", "Haru", "はる", "Stepper", "Spring Album", "trance", "bg.png", "banner.png", "pack"),
            (sm.Title, sm.TitleLatin, sm.TitleNative, sm.Subtitle, sm.ArtistLatin, sm.ArtistNative, sm.Creator, sm.Source, sm.Tags, sm.Background, sm.Banner, sm.Pack));
    }

    /// <summary>
    /// Takes folders, asset builder, environment and index file from LibraryIndexTests.Indexed, and
    /// sets the formats to SongFormats.Default because the tests need both .osu and .sm read.
    /// </summary>
    private static SongLibraryOptions Options(SongTree tree)
    {
        var indexed = LibraryIndexTests.Indexed(tree);
        return new SongLibraryOptions
        {
            Folders = indexed.Folders,
            Formats = SongFormats.Default,
            BuildAsset = indexed.BuildAsset,
            Environment = indexed.Environment,
            IndexFile = indexed.IndexFile,
        };
    }
}
