using System.Numerics;

namespace Cadvane.App.Content.Parts;

/// <summary>The player's scroll speed: applied at the start, F3/F4 change it during play with a short label.</summary>
internal sealed class ScrollSpeedPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var speedLabel = Layout.Label(scene.World, scene.Canvas, "Scroll Speed", new Vector2(0, 300), "", 30, Layout.AccentColour, 500);
        scene.World.Create("Scroll Speed Keys").Add<Settings.ScrollSpeedKeys>(k =>
        {
            k.director = scene.Director;
            k.label = speedLabel;
        });
    }
}
