/*
 * Plays the demo song three times per case in one world and measures two things: the time
 * difference the judge reports for the first note, and how far that note is drawn from its end
 * point shortly before it is due. Moments are chosen by the rig's heard time, so the press is late
 * by a known amount. Start opens each play from the song list, and the loop leaves through the
 * score panel so that the next Start finds the list again.
 */
using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Offsets;
using Cadvane.App.Settings;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Logging;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Offsets;

/// <summary>
/// The shipped game with stored offsets: a player whose audio is late presses the demo song's
/// first note late by the same amount on three plays in a row, and sees it drawn ahead.
/// </summary>
public sealed class PlayOffsetsTests
{
    /// <summary>
    /// Seconds before the first note is due at which its drawn distance is measured.
    /// </summary>
    private const double c_Look = 0.5;

    /// <summary>
    /// The judged value is the lateness minus the audio offset: 0.030 - 0.030 = 0, and 0.030 +
    /// 0.040 = 0.070. In the last row 520 ms is held to 500, so 0.530 - 0.500 = 0.030. The visual
    /// offset never enters this sum.
    /// </summary>
    public static TheoryData<int, int, double, double> Plays => new()
    {
        // audio ms, visual ms, how late the press comes and the offset it should be judged at (seconds)
        { 0, 0, 0.030, 0.030 },
        { 30, 20, 0.030, 0 },
        { -40, 0, 0.030, 0.070 },
        { 520, 0, 0.530, 0.030 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void ALatePressIsJudgedTheSameOnEveryPlayAndNotesAreDrawnAhead(int audioMs, int visualMs, double pressLate, double expected)
    {
        var rig = new ContentRig();
        rig.World.Settings.SetInt(GameSettings.AudioOffset.Key, audioMs);
        rig.World.Settings.SetInt(GameSettings.VisualOffset.Key, visualMs);
        rig.GoToGame();
        var director = rig.Find<RhythmDirector>();
        // Autoplay is not run here; its action list only supplies the time and key of the first
        // note.
        var first = new Autoplay(rig.Demo, GameContent.LaneKeys(rig.Demo.RhythmTrackCount)).Actions[0];
        var judged = new List<double>();
        var drawn = new List<double>();
        director.RhythmProcessor!.OnNoteTriggerEvent += e =>
        {
            // Misses of the untouched later notes are skipped, leaving one entry per play. A press
            // that hits nothing would show up as a count below three.
            if (!e.Miss && e.InputEventData is not null)
            {
                judged.Add(e.DspTimeDifference);
            }
        };

        for (var play = 0; play < 3; play++)
        {
            Start(rig);
            // The tiny margin keeps rounding in the summed frame times from costing one extra
            // frame.
            rig.RunUntil(() => rig.Heard >= first.Time - c_Look - 1e-9, 10);
            drawn.Add(DistanceToEnd(rig, first.Time));
            rig.RunUntil(() => rig.Heard >= first.Time + pressLate - 1e-9, 10);
            rig.World.Input.PressKey(first.Key);
            rig.Tick();
            rig.World.Input.ReleaseKey(first.Key);
            rig.RunUntil(() => rig.Find<RhythmGameManager>().EndScorePanel!.Owner.IsActive);
            rig.Click("Next");
            rig.Run(0.1);
        }

        Assert.Equal(3, judged.Count);
        Assert.All(judged, j => Assert.InRange(j, expected - 0.002, expected + 0.002));
        // A tighter bound than the one above: an offset applied again on each play would pull the
        // three values apart.
        Assert.InRange(judged.Max() - judged.Min(), 0, 0.0005);

        // Drawn as at the heard time plus the visual offset, whatever the audio offset.
        var ahead = director.NoteSpeed * (c_Look - (visualMs / 1000.0));
        Assert.All(drawn, d => Assert.InRange(d, ahead - (director.NoteSpeed * 0.002), ahead + (director.NoteSpeed * 0.002)));
        var warnings = rig.World.Log.OfLevel(LogLevel.Warning).Count(l => l.Message.Contains(GameSettings.AudioOffset.Key, StringComparison.Ordinal));
        // An out-of-range offset is reported once, even though three plays use it.
        Assert.Equal(audioMs is > 500 or < -500 ? 1 : 0, warnings);
    }

    private static void Start(ContentRig rig)
    {
        var chooser = rig.Find<SongChooserPanel>();
        var list = chooser.Owner.Placement.Children.Single(c => c.Owner.Name == "Song List");
        Assert.True(list.Children[0].Owner.Get<Cadvane.Engine.Visuals.Button>()!.Click());
        rig.Click("Play");
    }

    private static double DistanceToEnd(ContentRig rig, double ideal)
    {
        var notes = new List<TapNote>();
        rig.World.CollectAll(notes);
        // The note is found by the middle of its clip: a start of 1.9 and a duration of 0.2 match
        // an ideal time of 2.0. Single throws if no active note, or more than one, fits.
        var note = notes.Single(n => n.Owner.IsActive && Math.Abs(n.RhythmClipData.ClipStart + (n.RhythmClipData.RealDuration * 0.5) - ideal) < 1e-6 && n.RhythmClipData.TrackObject is not null);
        var end = note.RhythmClipData.TrackObject!.EndPoint!.Position;
        return Vector3.Distance(note.Placement.Position, end);
    }
}
