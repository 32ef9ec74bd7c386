/*
 * Puts one faulty song folder beside a good one, loads the library and checks that the fault gives
 * one message while the good song still plays. Faults in a chart file or an audio path show up
 * during the scan; audio that cannot be decoded, or a chart that cannot be built, shows up only
 * when the song is prepared. The large theory takes its faults from Cases, and the other tests
 * cover the size limit and the faults found late. Loading and looking up songs go through the
 * helpers of LibraryScanTests.
 */
using System.Text;
using Cadvane.App.Library;
using Cadvane.Engine.Logging;
using Mono.Unix.Native;

namespace Cadvane.App.Tests.Library;

/// <summary>
/// Files a song folder must not make the library read, and files it cannot use: each is one
/// message naming the chart file (and the name it gave), and a good song beside it still loads.
/// A song whose audio is refused or missing stays listed, with the reason and no audio.
/// </summary>
public sealed class LibraryRefusalTests
{
    /// <summary>
    /// Each row gives the kind of fault, a part of the expected message, and whether the song is
    /// still listed: it is when only its audio is at fault, and is not when the chart itself cannot
    /// be used. Names in braces stand for paths known only at run time, which the test fills in.
    /// Numbers such as ':2:4:' are line and column: the NUL byte follows 'abc' on the second line,
    /// so it is at column 4.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "dotdot audio", "audio file '../outside.wav' refused: it climbs out of the song folder with '..'", true },
        { "absolute audio", "audio file '{outside}' refused: it is an absolute path", true },
        { "drive audio", "audio file 'C:\\music\\song.wav' refused: it names a drive", true },
        { "audio link out", "audio file 'song.wav' refused: it leads outside the song folder (to '{outside}')", true },
        { "folder link out", "audio file 'sub/song.wav' refused: it leads outside the song folder (to '{outdir}')", true },
        { "chart link out", "error: refused: it leads outside the song folder (to '{elsewhere}')", false },
        { "huge audio", "audio file 'song.wav': too large (209715201 bytes, limit 200 MiB)", true },
        { "pipe chart", "error: it is not a regular file", false },
        { "missing audio", "audio file 'song.wav': the file does not exist", true },
        { "5 MiB chart", "too large (5242880 bytes, limit 4 MiB)", false },
        { "binary chart", ":2:4: error: it is a binary file, not text (it holds NUL bytes)", false },
        { "invalid UTF-8", ":3:8: error: it is not UTF-8 text (an invalid byte sequence)", false },
        { "chart with errors", ":4:1: error: the chart is broken", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARefusedFileIsOneMessageAndTheOtherSongsLoad(string kind, string expected, bool listed)
    {
        using var tree = new SongTree();
        tree.Chart("good/good.chart", "Good", "good.wav");
        tree.Wav("good/good.wav");
        // A real, playable file next to the 'bad' folder. Because it exists, the path cases that
        // point to it must be refused for where they lead and not because the file is missing.
        var outside = tree.Wav("outside.wav");
        var chart = tree.PathOf("bad/bad.chart");
        Directory.CreateDirectory(tree.PathOf("bad"));
        var audio = "song.wav";
        string[] lines = [];
        // This first switch prepares the audio and the links, and the second one writes the chart.
        // 'missing audio' has no case here: song.wav is simply never created.
        switch (kind)
        {
            case "dotdot audio":
                audio = "../outside.wav";
                break;
            case "absolute audio":
                audio = outside;
                break;
            case "drive audio":
                audio = "C:\\music\\song.wav";
                break;
            case "audio link out":
                tree.Link("bad/song.wav", outside);
                break;
            case "folder link out":
                audio = "sub/song.wav";
                tree.Wav("outdir/song.wav");
                tree.Link("bad/sub", tree.PathOf("outdir"));
                break;
            // The link's target is named .txt, not .chart. If the target were listed in its own
            // right, a song called 'Bad' would appear and break the check that none is listed. The
            // audio is put in place so that the link is the only fault.
            case "chart link out":
                tree.Chart("elsewhere/chart.txt", "Bad", "song.wav");
                tree.Wav("bad/song.wav");
                tree.Link("bad/bad.chart", tree.PathOf("elsewhere/chart.txt"));
                break;
            case "huge audio":
                // Sparse: the size is what counts, nothing of it is read.
                using (var huge = File.Create(tree.PathOf("bad/song.wav")))
                {
                    // One byte over the limit: 200 x 1048576 + 1 = 209715201, the size the
                    // expected message gives.
                    huge.SetLength((200L << 20) + 1);
                }

                break;
            case "chart with errors":
                // With the audio present, the error line in the chart is the only problem, as the
                // check for a single message requires.
                tree.Wav("bad/song.wav");
                lines = ["chart: Hard", "error: the chart is broken"];
                break;
        }

        switch (kind)
        {
            case "5 MiB chart":
                tree.WriteBytes("bad/bad.chart", new byte[5 << 20].Select(_ => (byte)'x').ToArray());
                break;
            case "binary chart":
                tree.WriteBytes("bad/bad.chart", [.. "title: Bad\nabc"u8, 0, .. "\n"u8]);
                break;
            case "invalid UTF-8":
                // A file marked as UTF-8 that is not; unmarked ones are read in an older encoding.
                tree.WriteBytes("bad/bad.chart", [0xEF, 0xBB, 0xBF, .. "title: Bad\naudio: song.wav\nchart: "u8, 0xC3, 0x28, .. "\n"u8]);
                break;
            // Opening a named pipe for reading normally waits until something writes to it, so a
            // loader that tried to read this one would hang instead of failing.
            case "pipe chart":
                Assert.Equal(0, Syscall.mkfifo(chart, FilePermissions.DEFFILEMODE));
                break;
            // The link already stands where the chart belongs, so the default case must not write
            // a chart to that path.
            case "chart link out":
                break;
            default:
                tree.Chart("bad/bad.chart", "Bad", audio, lines);
                break;
        }

        var (world, content) = LibraryScanTests.Load(tree.Options());
        // '{outdir}' becomes the path of the file inside the folder, since the message names where
        // the whole path ends up and not where the folder link points.
        string Expand(string text) => text.Replace("{outside}", outside, StringComparison.Ordinal)
            .Replace("{elsewhere}", tree.PathOf("elsewhere/chart.txt"), StringComparison.Ordinal)
            .Replace("{outdir}", tree.PathOf("outdir/song.wav"), StringComparison.Ordinal);

        var problem = Assert.Single(LibraryScanTests.Problems(world));
        Assert.StartsWith(chart, problem.Message, StringComparison.Ordinal);
        Assert.Contains(Expand(expected), problem.Message, StringComparison.Ordinal);
        Assert.True(LibraryScanTests.Song(content, "Good").Ready());
        Assert.NotNull(LibraryScanTests.Song(content, "Good").AudioClip);
        // SingleOrDefault gives null when the song is not listed, and throws if two songs have the
        // name, so a doubled entry fails as well.
        var bad = content.Songs.SingleOrDefault(s => s.FullName == "Bad");
        Assert.Equal(listed, bad is not null);
        if (bad is not null)
        {
            Assert.Null(bad.AudioClip);
            Assert.Contains(Expand(expected), content.WhyUnplayable(bad), StringComparison.Ordinal);
            Assert.Equal(content.WhyUnplayable(bad), bad.Description);
        }

        // The totals are the last line logged. A song refused only for its audio counts both as
        // loaded and as a problem, giving 2 loaded and 1 with problems; a refused chart leaves
        // only the good song, giving 1 and 1.
        Assert.Equal($"Songs: {(listed ? 2 : 1)} loaded, 1 with problems.", world.Log.Lines[^1].Message);
    }

    [Fact]
    public void AChartJustUnderTheLimitIsRead()
    {
        using var tree = new SongTree();
        var head = Encoding.UTF8.GetBytes("title: Big\naudio: big.wav\n");
        // Fills the file up with line breaks to exactly 4 MiB (4194304 bytes), so the limit itself
        // is still accepted. Blank lines add size without adding anything to the chart.
        tree.WriteBytes("big/big.chart", [.. head, .. Enumerable.Repeat((byte)'\n', (4 << 20) - head.Length)]);
        tree.Wav("big/big.wav");

        var (world, content) = LibraryScanTests.Load(tree.Options());

        Assert.True(LibraryScanTests.Song(content, "Big").Ready());
        Assert.NotNull(LibraryScanTests.Song(content, "Big").AudioClip);
        Assert.Empty(LibraryScanTests.Problems(world));
    }

    [Theory]
    [InlineData("not audio", "the content is not a known audio format (WAV, Ogg Vorbis or MP3)")]
    [InlineData("only its header", "the file is truncated: the WAV header declares 32000 bytes of samples but only 0 are present")]
    public void AudioThatCannotBeDecodedIsFoundWhenTheSongIsChosenAndTheSongRefusesToPlay(string kind, string reason)
    {
        using var tree = new SongTree();
        tree.Chart("bad/bad.chart", "Bad", "song.wav");
        if (kind == "not audio")
        {
            tree.Write("bad/song.wav", "these are not samples");
        }
        else
        {
            // Cut part of the way through, a file still plays as far as it goes (see the cut-short play tests); cut before its first sample, it has nothing.
            var whole = File.ReadAllBytes(tree.Wav("bad/song.wav", 2));
            // Keeps only the 44-byte header of a two-second file. The header still declares 32000
            // bytes of samples, 16000 a second, while none follow.
            tree.WriteBytes("bad/song.wav", whole[..44]);
        }
        var (world, content) = LibraryScanTests.Load(tree.Options());
        var bad = LibraryScanTests.Song(content, "Bad");
        // The scan finds nothing wrong, because the file exists and its samples have not been
        // decoded yet; the fault appears only once Prepare is called.
        Assert.Empty(LibraryScanTests.Problems(world));

        bad.Prepare();
        Assert.False(bad.Ready());
        // The second call must refuse again without logging again, which the single warning below
        // confirms.
        Assert.False(bad.Ready());

        var told = Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(told.ForPlayer);
        Assert.StartsWith($"'Bad' cannot be played: {tree.PathOf("bad/bad.chart")}: audio file 'song.wav' could not be loaded: {reason}", told.Message, StringComparison.Ordinal);
        Assert.Contains("could not be loaded", content.WhyUnplayable(bad), StringComparison.Ordinal);
    }

    [Fact]
    public void AChartThatCannotBeMadeIntoASongIsOneMessageWhenChosenAndNothingThrows()
    {
        using var tree = new SongTree();
        tree.Chart("odd/odd.chart", "Odd", "odd.wav");
        tree.Wav("odd/odd.wav");
        var options = tree.Options();
        var (world, content) = LibraryScanTests.Load(new SongLibraryOptions
        {
            Folders = options.Folders,
            Formats = options.Formats,
            Environment = options.Environment,
            BuildAsset = (_, _, _) => throw new InvalidOperationException("no lanes to put it on"),
        });
        // The song is found here although building it always throws, so listing a song does not
        // depend on it being buildable.
        var odd = LibraryScanTests.Song(content, "Odd");

        odd.Prepare();
        Assert.False(odd.Ready());

        var told = Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"'Odd' cannot be played: {tree.PathOf("odd/odd.chart")}: the chart 'Odd' could not be made into a song (no lanes to put it on)", told.Message);
    }
}
