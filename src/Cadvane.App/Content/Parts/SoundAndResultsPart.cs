using System.Numerics;

namespace Cadvane.App.Content.Parts;

/// <summary>
/// The hit sound on every judged press (the skin's, where it has one), the line in play naming a
/// rate or practice (drawn under the panels, so the end panel covers it), and the fail meter's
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

        var markers = Layout.Label(world, scene.Canvas, "Play Markers", new Vector2(470, -70), string.Empty, 20, Layout.AccentColour, 300);
        scene.SkinnedTexts.Add(markers.Owner.Placement);
        world.Create("Play Markers").Add<Results.PlayMarkers>(m =>
        {
            m.director = scene.Director;
            m.label = markers;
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
