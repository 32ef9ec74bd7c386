using System.Numerics;
using Cadvane.App.Offsets;

namespace Cadvane.App.Content.Parts;

/// <summary>F7-F10 change the global and the chart's audio offset during play, with a notice.</summary>
internal sealed class OffsetKeysPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var label = Layout.Label(scene.World, scene.Canvas, "Offset Notice", new Vector2(0, 260), string.Empty, 26, Layout.AccentColour, 760);
        scene.World.Create("Offset Keys").Add<OffsetKeys>(k => (k.director, k.label) = (scene.Director, label));
    }
}
