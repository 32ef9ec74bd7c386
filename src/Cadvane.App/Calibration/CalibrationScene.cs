/*
 * Assembles the calibration scene in code: a click timeline with its player and audio source, a
 * 1280 by 720 screen with labels, a beat marker and an early/late axis, and a row of buttons.
 * Build leaves the parts in a resting state, with empty result texts, a dark marker and hidden
 * ticks and buttons, and does not start the timeline itself. The CalibrationScreen component is
 * added last because it is handed references to the parts made before it. The scale and colours
 * are public, so other code can draw to match this layout.
 */
using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Calibration;

/// <summary>
/// The "Calibration" scene: two steps, each a run of beats the player presses along to (a click
/// track for the audio offset, a flashing marker with no sound for the visual offset). Each press
/// lands as a tick on an early/late axis; at the end the median and the spread are shown with
/// Apply, Again and Next. Keyboard alone: Space or any lane key on the beat, Left/Right/Tab and
/// Enter for the buttons, Escape back.
/// </summary>
public static class CalibrationScene
{
    /// <summary>Pixels per millisecond of offset on the tick axis.</summary>
    public const float PixelsPerMs = 2f;

    /// <summary>
    /// Height of the axis group on the canvas. The bar, its captions and the ticks are children of
    /// that group and move with this value; the result texts from y -142 downwards are placed
    /// separately and do not.
    /// </summary>
    public const float AxisY = -70;

    public static readonly Colour TickColour = new(0.3f, 0.95f, 0.55f);
    /// <summary>
    /// The marker is built in this colour, so it looks unlit until something recolours it.
    /// </summary>
    public static readonly Colour MarkerOff = new(0.16f, 0.18f, 0.26f);
    public static readonly Colour MarkerOn = new(1f, 1f, 1f);
    public static readonly Colour MarkerCountIn = new(0.55f, 0.6f, 0.8f);
    public static readonly Colour FocusColour = new(0.95f, 0.62f, 0.15f);

    public static void Build(World world)
    {
        // The timeline and the track come from one call and belong together: the player below
        // plays this timeline, and the track is the key that ties its clicks to the audio source.
        var (timeline, track) = ClickTrack.Build();
        var source = world.Create("Click Source").Add<AudioSource>();
        var playerObject = world.Create("Click Player");
        var player = playerObject.Add<TimelinePlayer>(p => AuthoredFields.Set(p, "m_Asset", timeline));
        // The beats have to keep step with the clicks the player hears, since presses are judged
        // against them; a clock that drifted from the sound would show up as a false offset.
        player.ClockMode = TimelineClockMode.AudioClock;
        player.SetBinding(track, source);

        var canvas = Layout.Canvas(world);
        Layout.Box(world, canvas, "Background", Vector2.Zero, new Vector2(1280, 720), Layout.ScreenColour);
        Layout.Label(world, canvas, "Title", new Vector2(0, 310), "Calibration", 46, Layout.AccentColour, 700);
        var step = Layout.Label(world, canvas, "Step", new Vector2(0, 255), string.Empty, 32, width: 900);
        var help = Layout.Label(world, canvas, "Instructions", new Vector2(0, 210), string.Empty, 24, Layout.DimTextColour, 1100);
        var marker = Layout.Box(world, canvas, "Marker", new Vector2(0, 90), new Vector2(150, 150), MarkerOff);

        var axis = Layout.Group(world, canvas, "Offsets", new Vector2(0, AxisY));
        // At 2 pixels per millisecond, 640 pixels span 320 ms, so the bar runs from -160 to +160
        // ms. The edge captions at x -300 and +300 mark 150 ms by the same sum. These are
        // literals, so a change to PixelsPerMs means changing them and the caption texts too.
        Layout.Box(world, axis.Placement, "Axis", Vector2.Zero, new Vector2(640, 3), Layout.DimTextColour);
        Layout.Box(world, axis.Placement, "On The Beat", Vector2.Zero, new Vector2(3, 50), Layout.TextColour);
        Layout.Label(world, axis.Placement, "Early", new Vector2(-260, 40), "early", 20, Layout.DimTextColour, 160);
        Layout.Label(world, axis.Placement, "Late", new Vector2(260, 40), "late", 20, Layout.DimTextColour, 160);
        Layout.Label(world, axis.Placement, "Early Edge", new Vector2(-300, -40), "-150 ms", 18, Layout.DimTextColour, 120);
        Layout.Label(world, axis.Placement, "Late Edge", new Vector2(300, -40), "+150 ms", 18, Layout.DimTextColour, 120);
        // Holds one tick per beat, all made up front and hidden at the axis centre, so a press can
        // be shown by moving and activating an existing image. There is no room for more presses
        // than ClickTrack.Beats.
        var ticks = new Image[ClickTrack.Beats];
        for (var i = 0; i < ticks.Length; i++)
        {
            ticks[i] = Layout.Box(world, axis.Placement, "Tick " + i, Vector2.Zero, new Vector2(5, 34), TickColour);
            ticks[i].Owner.Deactivate();
        }

        var count = Layout.Label(world, canvas, "Count", new Vector2(-220, -142), string.Empty, 26, width: 360);
        var last = Layout.Label(world, canvas, "Last Press", new Vector2(220, -142), string.Empty, 26, width: 360);
        var median = Layout.Label(world, canvas, "Median", new Vector2(-220, -185), string.Empty, 30, Layout.AccentColour, 400);
        var spread = Layout.Label(world, canvas, "Spread", new Vector2(220, -185), string.Empty, 30, Layout.AccentColour, 400);
        var status = Layout.Label(world, canvas, "Status", new Vector2(0, -225), string.Empty, 22, Layout.DimTextColour, 1000);

        // The three buttons share this parent so that a single call hides or shows them together.
        // Their centres are 300 apart and each is 240 wide, which leaves gaps of 60.
        var buttons = Layout.Group(world, canvas, "Choices", new Vector2(0, -280));
        var apply = Layout.Button(world, buttons.Placement, "Apply", new Vector2(-300, 0), "Apply", new Vector2(240, 60));
        var again = Layout.Button(world, buttons.Placement, "Again", Vector2.Zero, "Again", new Vector2(240, 60));
        var next = Layout.Button(world, buttons.Placement, "Next", new Vector2(300, 0), "Next", new Vector2(240, 60));
        buttons.Deactivate();
        Layout.Label(world, canvas, "Keys", new Vector2(0, -335), "Space or a lane key: on the beat    Left / Right / Tab, Enter: choose    Escape: back", 18, Layout.DimTextColour, 1200);

        // The fields are set by name, so renaming one in CalibrationScreen means changing the
        // string here as well; the compiler does not catch a mismatch.
        world.Create("Calibration").Add<CalibrationScreen>(s =>
        {
            AuthoredFields.Set(s, "m_Player", player);
            AuthoredFields.Set(s, "m_Source", source);
            AuthoredFields.Set(s, "m_StepLabel", step);
            AuthoredFields.Set(s, "m_HelpLabel", help);
            AuthoredFields.Set(s, "m_Marker", marker);
            AuthoredFields.Set(s, "m_Ticks", ticks);
            AuthoredFields.Set(s, "m_CountLabel", count);
            AuthoredFields.Set(s, "m_LastLabel", last);
            AuthoredFields.Set(s, "m_MedianLabel", median);
            AuthoredFields.Set(s, "m_SpreadLabel", spread);
            AuthoredFields.Set(s, "m_StatusLabel", status);
            AuthoredFields.Set(s, "m_Choices", buttons);
            // Listed in the order they stand on screen, left to right: index 0 is Apply, 1 is
            // Again and 2 is Next. Keep the array and the positions above in step.
            AuthoredFields.Set(s, "m_Buttons", new[] { apply, again, next });
        });
    }
}
