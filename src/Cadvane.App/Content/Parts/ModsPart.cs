namespace Cadvane.App.Content.Parts;

/// <summary>The mods and rules of each play on the screens: lane covers, a line in play and on the end panel.</summary>
internal sealed class ModsPart : IGameScenePart
{
    public void Build(GameSceneBuild scene) =>
        Mods.ModScreens.Build(scene.World, scene.Canvas, scene.Screens.EndPanel.Owner.Placement, scene.Director);
}
