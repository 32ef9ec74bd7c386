namespace Cadvane.App.Content.Parts;

/// <summary>One part of the game scene: it adds its objects and leaves what later parts need on the build.</summary>
internal interface IGameScenePart
{
    void Build(GameSceneBuild scene);
}
