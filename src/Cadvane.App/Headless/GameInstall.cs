using Cadvane.App.Content;
using Cadvane.App.Library;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Headless;

/// <summary>The game as shipped, installed in a fresh world: its content made once and its scenes registered.</summary>
public static class GameInstall
{
    // The shipped game's chart-to-song builder is wired here; with none, no library is read.
    private static readonly SongAssetBuilder? s_ShippedBuilder = SongAssets.Build;

    /// <summary>Makes the content, registers "Startup", "MainMenu" and "Game", and returns the songs offered.</summary>
    public static IReadOnlyList<CadvaneAsset> Install(World world) => Install(world, new SongLibraryOptions());

    /// <summary>
    /// As <see cref="Install(World)"/>, with the song library of <paramref name="library"/>: loaded
    /// now, or (in the background) while the start-up scene shows its progress. The list returned is
    /// the content's own, so songs loaded later appear in it.
    /// </summary>
    public static IReadOnlyList<CadvaneAsset> Install(World world, SongLibraryOptions library) => Content(world, library).Songs;

    /// <summary>As <see cref="Install(World, SongLibraryOptions)"/>, returning the run's content itself.</summary>
    public static GameContent Content(World world, SongLibraryOptions library)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(library);
        var content = GameContent.Create(world);
        var loader = Loader(content, library);
        content.Library = loader;
        if (loader is not null)
        {
            if (library.InBackground)
            {
                loader.Start();
            }
            else
            {
                loader.LoadNow(world.Log);
            }
        }

        GameContent.RegisterScenes(world, content, loader);
        return content;
    }

    /// <summary>The library's loader; null when there is nowhere to look or nothing to read or build with.</summary>
    private static SongLibraryLoader? Loader(GameContent content, SongLibraryOptions library)
    {
        var build = library.BuildAsset ?? s_ShippedBuilder;
        var somewhere = library.ReadUserFolder || library.Folders.Count > 0;
        return build is null || library.Formats.Count == 0 || !somewhere ? null : new SongLibraryLoader(content, library, build);
    }
}
