using Cadvane.Engine.Core;

namespace Cadvane.App.Content;

/// <summary>The main menu's ways out, for its buttons: play (loads the game scene) and quit the game.</summary>
public sealed class MenuActions : Component
{
    [Authored]
    public string gameScene = SceneNames.Game;

    public void PlayGame() => World.Scenes.Load(gameScene);

    public void QuitGame() => World.Quit();
}
