namespace Cadvane.App.Content.Parts;

/// <summary>Retry from the pause menu, the end panel and a held key; the chooser opens on the song last played.</summary>
internal sealed class RetryPart : IGameScenePart
{
    public void Build(GameSceneBuild scene) => App.Retry.RetryControls.Build(scene.World, scene.Game, scene.PauseButton, scene.Screens);
}
