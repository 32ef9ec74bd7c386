using Cadvane.App.HitError;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.Bench;

/// <summary>The dense scored tap song with the game scene's hit-error recorder and bar on a canvas: a tick per judgement, fading.</summary>
internal static class HitErrorBarScene
{
    public static DenseInputScene Make(int noteCount, double spacing)
    {
        var dense = new DenseInputScene(noteCount, spacing, scored: true);
        var world = dense.Processor.World;
        var settings = (ScoreSettings)AuthoredFields.Get(world.FindFirst<ScoreManager>()!, "m_ScoreSettings")!;
        var canvas = world.Create("Canvas");
        canvas.Add<Canvas>();
        HitErrorScreens.BuildBar(world, canvas.Placement, dense.Processor.RhythmDirector!, settings);
        return dense;
    }
}
