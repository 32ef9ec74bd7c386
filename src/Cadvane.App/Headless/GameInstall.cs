using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Headless;

/// <summary>The game as shipped, installed in a fresh world: its content made once and its scenes registered.</summary>
public static class GameInstall
{
    /// <summary>Makes the content, registers "Startup", "MainMenu" and "Game", and returns the songs offered.</summary>
    public static IReadOnlyList<CadvaneAsset> Install(World world)
    {
        var content = GameContent.Create(world);
        GameContent.RegisterScenes(world, content);
        return content.Songs;
    }
}
