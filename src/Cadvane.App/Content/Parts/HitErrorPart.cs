namespace Cadvane.App.Content.Parts;

/// <summary>Every judgement's timing: a fading tick on a strip under the hit line, and the end panel's graph.</summary>
internal sealed class HitErrorPart : IGameScenePart
{
    public void Build(GameSceneBuild scene) =>
        HitError.HitErrorScreens.BuildBar(scene.World, scene.Canvas, scene.Director, scene.Content.ScoreSettings);
}
