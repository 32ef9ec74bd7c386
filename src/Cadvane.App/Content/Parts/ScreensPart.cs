namespace Cadvane.App.Content.Parts;

/// <summary>The song chooser, the end panel (with each play's result line), the pause menu and the welcome panel.</summary>
internal sealed class ScreensPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        var content = scene.Content;
        var screens = new GameScreens();
        screens.BuildChooser(world, scene.Canvas, content, content.ScoreSettings);
        screens.BuildEndPanel(world, scene.Canvas, content.ScoreSettings);
        // Each play's result as one log line when the end panel opens.
        screens.EndPanel.Owner.Add<PlayResultLine>(r => r.director = scene.Director);
        screens.BuildPauseMenu(world, scene.Canvas);
        screens.BuildWelcome(world, scene.Canvas);
        scene.Screens = screens;
        SoundAndResultsPart.Complete(scene);
    }
}
