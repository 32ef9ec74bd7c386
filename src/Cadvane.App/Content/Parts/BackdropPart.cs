using Cadvane.App.Library;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Content.Parts;

/// <summary>The song's picture behind the lanes, on the lowest layer, so it never covers a note, a light or the screens.</summary>
internal sealed class BackdropPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        var picture = world.Create("Song Backdrop").Add<Shape>(s =>
        {
            s.Kind = ShapeKind.Backdrop;
            s.Layer = VisualLayers.Backdrop;
            s.Colour = Colour.Clear;
        });
        world.Create("Backdrop").Add<SongBackdrop>(b =>
        {
            b.director = scene.Director;
            b.picture = picture;
        });
    }
}
