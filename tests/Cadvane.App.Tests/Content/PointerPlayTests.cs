/*
 * Plays the demo song's first four taps with the mouse alone, with no bot. For each lane the test
 * waits for the note's time, projects a point by the lane's hit line through the main camera to
 * the screen, and clicks there, so camera, colliders and pointer input must all agree.
 */
using System.Numerics;
using Cadvane.Engine.Physics;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Content;

/// <summary>The mouse plays the lanes through their touch colliders, seen by the scene's main camera.</summary>
public sealed class PointerPlayTests
{
    [Fact]
    public void ClickingEachLaneAtItsHitLinePlaysItsFirstTap()
    {
        var rig = new ContentRig();
        rig.GoToGame();
        var list = rig.Find<Rhythm.UI.SongChooserPanel>().Owner.Placement.Children.Single(c => c.Owner.Name == "Song List");
        Assert.True(list.Children[0].Owner.Get<Engine.Visuals.Button>()!.Click());
        rig.Click("Play");
        var camera = Camera.FindMain(rig.World)!;
        var lanes = rig.Find<RhythmDirector>().TrackObjects!;

        // The opening taps walk the lanes in turn, one every half second from 4 s.
        for (var lane = 0; lane < 4; lane++)
        {
            // Lane 2, for example, is clicked at 4.0 + 2 * 0.5 = 5.0 s as heard; the 1e-9 absorbs
            // rounding in the time.
            rig.RunUntil(() => rig.Heard >= 4.0 + (lane * 0.5) - 1e-9);
            var at = camera.ProjectToScreen(lanes[lane].EndPoint!.Position + new Vector3(0, 0.2f, 0));
            rig.World.Input.MovePointer(new Vector2(at.X, at.Y));
            rig.World.Input.PressPrimary();
            // Press and release each get a tick of their own, so every lane receives a separate
            // click.
            rig.Tick();
            rig.World.Input.ReleasePrimary();
            rig.Tick();
        }

        rig.Run(0.3);
        Assert.Equal(4, rig.Judged.Count);
        // The track order shows that each click reached its own lane and not a neighbour's.
        Assert.Equal(new[] { 0, 1, 2, 3 }, rig.Judged.Select(j => j.Note.RhythmClipData.TrackID));
        Assert.All(rig.Judged, j => Assert.IsType<TapNote>(j.Note));
        Assert.All(rig.Judged, j => Assert.Same(rig.Content.ScoreSettings.OrderedAccuracyTable[0], rig.Content.ScoreSettings.GetNoteAccuracy(j.Percentage)));
    }
}
