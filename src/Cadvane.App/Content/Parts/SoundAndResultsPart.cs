using System.Numerics;

namespace Cadvane.App.Content.Parts;

/// <summary>
/// The hit sound on every judged press (the skin's, where it has one), the line in play naming a
/// rate or practice on its plate (drawn under the panels, so the end panel covers it), and the fail meter's
/// course recorded for the end panel.
/// Built before the screens part, which it then completes.
/// </summary>
internal sealed class SoundAndResultsPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        world.Create("Hit Sounds").Add<Sound.HitSoundPlayer>(h =>
        {
            h.processor = scene.Processor;
            h.director = scene.Director;

            // The skin's own sounds start decoding now, so they are in when the song starts.
            h.Sounds = Sound.SkinHitSounds.For(scene.Looks.Skin, scene.Content.HitSounds);
        });

        // On a dark plate, shown only with a line on it, so the song's picture behind never washes it out.
        var plate = Layout.Box(world, scene.Canvas, "Play Markers Plate", new Vector2(470, -70), new Vector2(310, 32), JudgementFeedback.PlateColour).Owner;
        var markers = Layout.Label(world, plate.Placement, "Play Markers", Vector2.Zero, string.Empty, 20, Layout.AccentColour, 300);
        plate.Deactivate();
        scene.SkinnedTexts.Add(plate.Placement);
        world.Create("Play Markers").Add<Results.PlayMarkers>(m =>
        {
            m.director = scene.Director;
            m.label = markers;
            m.plate = plate;
        });
    }

    /// <summary>Once the screens exist: the end panel's summary follows the director and shows the course.</summary>
    public static void Complete(GameSceneBuild scene)
    {
        var screens = scene.Screens;
        screens.EndSummary.Watch(scene.Director, scene.World.Create("Fail Meter Course").Add<Results.FailMeterCourse>(c =>
        {
            c.director = scene.Director;
            c.meter = scene.FailMeter;
            c.columns = screens.CourseColumns;
            c.height = GameScreens.CourseHeight;
        }));
    }
}
