using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;

namespace Cadvane.App.Tests.Headless;

public sealed class SongCatalogTests
{
    [Fact]
    public void The_names_read_from_the_charts_are_the_songs_the_built_game_offers()
    {
        var corpus = RepoPaths.SharedCorpus;
        var library = new SongLibraryOptions { Folders = new[] { Path.Combine(corpus, "osu"), Path.Combine(corpus, "stepmania"), Path.Combine(corpus, "simfile") } };

        var names = SongCatalog.Names(library);

        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var built = GameInstall.Install(world, library).Select(SongLauncher.DisplayName).ToArray();
        world.Quit();
        // The same songs; the library lists a folder's songs as its scan finds them, which may differ in order.
        Assert.Equal(built.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        Assert.True(names.Count > 20);
    }

    [Theory]
    [InlineData(DemoSong.Name, 1f)]
    [InlineData(BuiltInSongs.Hard, 1f)]
    [InlineData(BuiltInSongs.Hard, 0.75f)]
    public void A_headless_play_synthesises_only_the_audio_it_uses(string song, float rate)
    {
        // Nobody hears a headless play: its audio is made only for a play at a rate, whose stretch reads it.
        var made = new List<string>();
        var unmade = new List<string>();
        var result = new HeadlessPlay
        {
            SongName = song,
            Autoplay = true,
            Options = new Cadvane.Rhythm.Timeline.PlayOptions { Rate = rate },
            OnFinished = world =>
            {
                foreach (var offered in world.FindFirst<Cadvane.Rhythm.UI.RhythmGameManager>()!.Songs)
                {
                    (offered.AudioClip?.HasSamples == true ? made : unmade).Add(offered.FullName!);
                }
            },
        }.Run();

        Assert.NotNull(result);
        Assert.Equal(rate == 1 ? Array.Empty<string>() : new[] { song }, made);
        Assert.Equal(rate == 1 ? 3 : 2, unmade.Count);
    }
}
