/*
 * Measures what a loaded library keeps in memory, and when a song's audio comes and goes. Held
 * loads a generated library and returns the growth of the managed heap in bytes, and the first
 * test compares such figures so that costs common to two runs cancel out. The other tests follow
 * single songs through Prepare, Ready and Release, for scanned songs and for built-in ones.
 */
using Cadvane.App.Content;
using Cadvane.App.Library;

namespace Cadvane.App.Tests.Library;

/// <summary>What the library holds: a summary per chart, whatever the length of the charts' audio.</summary>
public sealed class LibraryMemoryTests
{
    [Fact]
    public void MemoryHeldByTheLibraryGrowsWithTheNumberOfChartsAndNotWithTheirAudio()
    {
        // Once first, so what is made once per process is not counted.
        Held(charts: 30, seconds: 0.1);
        var fewShort = Held(charts: 30, seconds: 0.1);
        var fewLong = Held(charts: 30, seconds: 8);
        var manyShort = Held(charts: 120, seconds: 0.1);

        // Decoded, 8 s of 8 kHz mono is 256 KB a song: 7.5 MB for 30 songs. Listed, none of it is held.
        Assert.InRange(fewLong - fewShort, -1 << 20, 1 << 20);
        // The two runs differ by 120 - 30 = 90 songs, so dividing by 90 leaves the cost of one
        // without the fixed cost of a library. The range is 100 to 16384 bytes; the lower end
        // catches a measurement in which the songs were not held at all.
        var perChart = (manyShort - fewShort) / 90.0;
        Assert.InRange(perChart, 100, 16 << 10);
    }

    [Fact]
    public void OnlyTheChosenSongHoldsItsAudioAndChoosingAnotherLetsItGo()
    {
        using var tree = new SongTree();
        tree.Chart("a/a.chart", "A", "a.wav");
        tree.Wav("a/a.wav", 4);
        tree.Chart("b/b.chart", "B", "b.wav");
        tree.Wav("b/b.wav", 4);
        var (_, content, _) = LibraryIndexTests.Load(tree.Options());
        var a = (LibrarySong)LibraryScanTests.Song(content, "A");
        var b = (LibrarySong)LibraryScanTests.Song(content, "B");

        a.Prepare();
        Assert.True(a.IsHeld);
        Assert.NotEmpty(a.RhythmClips[0]);
        Assert.True(a.Ready());
        Assert.Equal(4, a.AudioClip!.Length, 3);
        Assert.False(b.IsHeld);

        // Release drops the audio and the tracks, but the duration must stay readable, since it
        // then comes from the library's entry.
        a.Release();
        Assert.False(a.IsHeld);
        Assert.Null(a.AudioClip);
        Assert.Empty(a.Tracks);
        Assert.Equal(a.Entry.Duration, a.Duration);
    }

    [Fact]
    public void TheBuiltInSongsAfterTheDemoAreSynthesisedOnlyWhenChosenAndAreTheSameSongs()
    {
        var (world, _) = TestWorld.Create();
        var content = GameContent.Create(world);
        var whole = BuiltInSongs.Create(content.Notes);
        // Starts at 1 because the first song is the demo, which this test leaves out. The audio
        // must be checked for null before Ready is called, as Ready is what makes it.
        for (var i = 1; i < whole.Count; i++)
        {
            var listed = Assert.IsType<LibrarySong>(content.Songs[i]);
            Assert.Null(listed.AudioClip);
            Assert.Equal(whole[i].FullName, listed.FullName);
            Assert.True(listed.Ready());
            Assert.True(listed.AudioClip!.Samples.SequenceEqual(whole[i].AudioClip!.Samples));
            Assert.Equal(App.Records.SongHash.Of(whole[i]), App.Records.SongHash.Of(listed));
            Assert.Equal(whole[i].Duration, listed.Duration);
        }
    }

    /// <summary>
    /// Files, world and content are made before the first reading, so only what loading adds is
    /// counted.
    /// </summary>
    private static long Held(int charts, double seconds)
    {
        using var tree = new SongTree();
        for (var i = 0; i < charts; i++)
        {
            tree.Chart($"s{i:000}/s.chart", $"Song {i:000}", "s.wav");
            tree.Wav($"s{i:000}/s.wav", seconds);
        }

        var (world, _) = TestWorld.Create();
        var content = GameContent.Create(world);
        var options = tree.Options();
        var before = GC.GetTotalMemory(forceFullCollection: true);
        new SongLibraryLoader(content, options, options.BuildAsset!).LoadNow(world.Log);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.Equal(charts, content.Songs.Count(s => s is LibrarySong { Entry.File.Length: > 0 }));
        // Keeps both objects reachable until after the second reading; otherwise the collector
        // could free the loaded songs before they are measured.
        GC.KeepAlive(world);
        GC.KeepAlive(content);
        return after - before;
    }
}
