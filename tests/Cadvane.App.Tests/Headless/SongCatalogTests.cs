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
        var corpus = Path.Combine(RepositoryRoot(), "..", "shared", "corpus");
        Assert.True(Directory.Exists(corpus), $"the chart corpus is not here ({corpus})");
        var library = new SongLibraryOptions { Folders = new[] { Path.Combine(corpus, "osu"), Path.Combine(corpus, "stepmania"), Path.Combine(corpus, "simfile") } };

        var names = SongCatalog.Names(library);

        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var built = GameInstall.Install(world, library).Select(SongLauncher.DisplayName).ToArray();
        world.Quit();
        Assert.Equal(built, names);
        Assert.True(names.Count > 20);
    }

    [Theory]
    [InlineData(DemoSong.Name)]
    [InlineData(BuiltInSongs.Hard)]
    public void A_headless_play_synthesises_the_audio_of_its_song_only(string song)
    {
        var made = new List<string>();
        var unmade = new List<string>();
        var result = new HeadlessPlay
        {
            SongName = song,
            Autoplay = true,
            OnFinished = world =>
            {
                foreach (var offered in world.FindFirst<Cadvane.Rhythm.UI.RhythmGameManager>()!.Songs)
                {
                    (offered.AudioClip?.HasSamples == true ? made : unmade).Add(offered.FullName!);
                }
            },
        }.Run();

        Assert.NotNull(result);
        Assert.Equal(new[] { song }, made);
        Assert.Equal(2, unmade.Count);
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Cadvane.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("The repository's root was not found above the test's folder.");
    }
}
