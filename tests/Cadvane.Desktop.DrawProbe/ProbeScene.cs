/*
 * Builds, all in its constructor, a fixed scene whose drawn places can be checked against computed
 * ones. The work goes from the playfield and its camera to the notes, then to the pop-up and the
 * canvas, and the objects read later are kept in properties. Program draws this world without
 * calling RunFrame, projects lane and note positions through Camera, and takes widget places from
 * canvas numbers of its own. A moved note therefore moves its report with it, while a moved widget
 * needs the numbers in Program changed too.
 */
using System.Numerics;
using Cadvane.App.Skins;
using Cadvane.Engine.Core;
using Cadvane.Engine.Physics;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;

namespace Cadvane.Desktop.DrawProbe;

/// <summary>
/// A still scene with everything the renderer draws: four lanes seen from behind their end
/// points, one note of each kind (all dressed in the default skin), a pop-up, and a canvas with a
/// score text, a panel, a button and a slider. The world is not stepped, so everything stays where it is put.
/// </summary>
public sealed class ProbeScene
{
    /// <summary>
    /// Negative because the camera looks towards -Z, where its right axis is -X: the lanes at x =
    /// 0, -1.2, -2.4 and -3.6 then count up towards the camera's right.
    /// </summary>
    public const float LaneSpacing = -1.2f;

    public ProbeScene(World world)
    {
        World = world;
        var field = Playfield.Build(world, 4, laneSpacing: LaneSpacing, laneLength: 12);
        Lanes = field.Lanes;
        var skin = BuiltInSkins.Bars;
        // The sign of the spacing only gives the direction; as a width it has to be positive, here
        // 1.2.
        var width = MathF.Abs(LaneSpacing);
        for (var i = 0; i < Lanes.Length; i++)
        {
            LaneLooks.Build(world, Lanes[i], i, null).Dress(skin, i, 4, width, -Vector3.UnitZ);
        }

        var cameraObject = world.Create("Main Camera");
        // 1.5 spacings is x = -1.8, halfway between lane 0 at 0 and lane 3 at -3.6.
        cameraObject.Placement.Position = new Vector3(1.5f * LaneSpacing, 5.5f, 4.5f);
        // The position must be set before this, since the direction is target minus position: (0,
        // -5.5, -9.5), down and along the lanes with no sideways turn.
        cameraObject.Placement.Rotation = LookRotation(new Vector3(1.5f * LaneSpacing, 0f, -5f) - cameraObject.Placement.Position);
        Camera = cameraObject.Add<Camera>(c =>
        {
            c.Projection = CameraProjection.Perspective;
            c.FieldOfView = 60f;
            c.IsMain = true;
        });

        Tap = Place(world.Create("Tap Note").Placement, 0, -4f);
        Tap.Owner.Add<TapNote>();
        SkinnedNote.Attach(Tap.Owner, NoteLookKind.Tap, SkinnedNote.AddHead(Tap.Owner)).Apply(skin, 0, 4, width);

        var swipe = world.Create("Swipe Note");
        Place(swipe.Placement, 1, -6f);
        // The direction is given twice, to the note here and to its arrow below; the two must
        // agree or the picture shows another swipe than the note holds.
        swipe.Add<SwipeNote>(s => AuthoredFields.Set(s, "m_SwipeDirection", new Vector2(0, 1)));
        SkinnedNote.Attach(swipe, NoteLookKind.Swipe, SkinnedNote.AddHead(swipe), mark: SkinnedNote.AddArrow(swipe, new Vector2(0, 1))).Apply(skin, 1, 4, width);

        var hold = world.Create("Hold Note");
        var holdStart = world.Create("Start Head", hold.Placement);
        var holdEnd = world.Create("End Head", hold.Placement);
        var line = world.Create("Line", hold.Placement).Add<LineStrip>();
        // With no offset of its own the line shares the heads' parent frame, so their local
        // positions can serve as its points.
        line.Owner.Placement.LocalPosition = Vector3.Zero;
        line.PointCount = 2;
        line.Width = 0.35f;
        Place(holdStart.Placement, 2, -1.5f);
        Place(holdEnd.Placement, 2, -7f);
        // The points are taken once, as values, so both heads must be placed first; a head moved
        // later would leave its end of the line behind.
        line.SetPoint(0, holdStart.Placement.LocalPosition);
        line.SetPoint(1, holdEnd.Placement.LocalPosition);
        hold.Add<HoldNote>(h =>
        {
            AuthoredFields.Set(h, "m_StartNote", holdStart.Placement);
            AuthoredFields.Set(h, "m_EndNote", holdEnd.Placement);
            AuthoredFields.Set(h, "m_LineRenderer", line);
        });
        SkinnedNote.Attach(hold, NoteLookKind.Hold, SkinnedNote.AddHead(holdStart), SkinnedNote.AddHead(holdEnd), line).Apply(skin, 2, 4, width);
        HoldStart = holdStart.Placement;

        var counter = world.Create("Counter Note");
        Place(counter.Placement, 3, 0f);
        var counterText = world.Create("Count", counter.Placement).Add<TextLabel>();
        counterText.Owner.Placement.LocalPosition = Vector3.Zero;
        counterText.SetNumber(7);
        counterText.FontSize = 34;
        counter.Add<CounterNote>(c => AuthoredFields.Set(c, "m_CounterText", counterText));
        SkinnedNote.Attach(counter, NoteLookKind.Counter, SkinnedNote.AddHead(counter)).Apply(skin, 3, 4, width);
        Counter = counter.Placement;

        var popUp = world.Create("Pop-up");
        popUp.Placement.Position = new Vector3(0, 1.2f, 0);
        var popText = popUp.Add<TextLabel>();
        popText.Text = "PERFECT";
        popText.FontSize = 40;
        popText.Colour = new Colour(1f, 0.85f, 0.3f);
        // The fired name must match the one in the array just set, which is why the field is
        // filled before Fire is called.
        popUp.Add<AnimationTriggers>(a => AuthoredFields.Set(a, "m_Animations", new[] { new TriggeredAnimation("Pop", 0.3f, 1.4f, 1f) })).Fire("Pop");

        var canvas = world.Create("Canvas");
        canvas.Add<Canvas>();
        var panel = world.Create("Panel", canvas.Placement);
        // Children are placed relative to the panel, so the score lies at y = 250 + 40 = 290 and
        // the slider at 250 - 55 = 195, the heights Program reports for them.
        panel.Placement.LocalPosition = new Vector3(-470, 250, 0);
        panel.Add<ScreenRect>().Size = new Vector2(300, 170);
        panel.Add<Image>().Colour = new Colour(0.08f, 0.1f, 0.2f, 0.85f);
        Score = world.Create("Score", panel.Placement).Add<TextLabel>();
        Score.Owner.Placement.LocalPosition = new Vector3(0, 40, 0);
        Score.SetFormatted("Score ", 123450, default, System.Globalization.CultureInfo.InvariantCulture);
        Score.FontSize = 40;
        var chain = world.Create("Chain", panel.Placement).Add<TextLabel>();
        chain.Owner.Placement.LocalPosition = new Vector3(0, -10, 0);
        chain.Text = "Chain 42  x4";
        chain.FontSize = 28;
        chain.Colour = new Colour(0.6f, 0.85f, 1f);

        var slider = world.Create("Rank Bar", panel.Placement);
        slider.Placement.LocalPosition = new Vector3(0, -55, 0);
        slider.Add<ScreenRect>().Size = new Vector2(260, 24);
        Slider = slider.Add<Slider>();
        // The bar is 260 wide around x = -470, from -600 to -340. Program reports x = -550 as a
        // filled spot and -360 as an empty one, so the value has to keep the fill's end between
        // them.
        Slider.Value = 0.7f;

        var button = world.Create("Pause Button", canvas.Placement);
        // Program points at this same canvas position to hover the button before it draws.
        button.Placement.LocalPosition = new Vector3(560, 300, 0);
        button.Add<ScreenRect>().Size = new Vector2(120, 56);
        button.Add<Image>().Colour = new Colour(0.25f, 0.3f, 0.55f);
        Button = button.Add<Button>();
        List = MakeSongList(world, canvas.Placement);

        var label = world.Create("Label", button.Placement).Add<TextLabel>();
        label.Owner.Placement.LocalPosition = Vector3.Zero;
        label.Text = "Pause";
        label.FontSize = 30;
    }

    public World World { get; }

    public TrackObject[] Lanes { get; }

    public Camera Camera { get; }

    public Placement Tap { get; }

    public Placement HoldStart { get; }

    public Placement Counter { get; }

    public TextLabel Score { get; }

    public Slider Slider { get; }

    public Button Button { get; }

    public ScrollList List { get; }

    /// <summary>A rotation whose forward axis (+Z) points along <paramref name="forward"/>, up as near world up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        // The direction must be neither zero nor straight up or down: the cross product with world
        // up would then be zero and normalising it gives NaN.
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        // System.Numerics multiplies row vectors, so the rows are where the X, Y and Z axes end
        // up: right, up and forward.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Five song entries in a list that shows two and a half of them.</summary>
    private static ScrollList MakeSongList(World world, Placement canvas)
    {
        var listObject = world.Create("Song List", canvas);
        listObject.Placement.LocalPosition = new Vector3(470, 120, 0);
        listObject.Add<ScreenRect>().Size = new Vector2(300, 250);
        var list = listObject.Add<ScrollList>(l =>
        {
            AuthoredFields.Set(l, "m_ItemHeight", 70f);
            AuthoredFields.Set(l, "m_Spacing", 10f);
            // Entries 70 high with gaps of 10 start 80 apart, so five need 390 and only 200 shows;
            // the rest gives Program a clipped spot to report.
            AuthoredFields.Set(l, "m_VisibleHeight", 200f);
        });
        for (var i = 0; i < 5; i++)
        {
            var item = world.Create("Song " + i, listObject.Placement);
            item.Add<ScreenRect>().Size = new Vector2(300, 70);
            item.Add<Image>().Colour = new Colour(0.16f, 0.2f, 0.36f, 0.95f);
            item.Add<Button>();
            var name = world.Create("Name", item.Placement).Add<TextLabel>();
            name.Owner.Placement.LocalPosition = Vector3.Zero;
            name.Text = "Song " + (i + 1);
            name.FontSize = 28;
        }

        // The entries get no position of their own above, so the layout is asked for once all five
        // exist.
        list.Layout();
        return list;
    }

    /// <summary>
    /// Sets the world position, whatever the parent, and returns the placement so that a call can
    /// be stored directly.
    /// </summary>
    private static Placement Place(Placement placement, int lane, float z)
    {
        placement.Position = new Vector3(lane * LaneSpacing, 0, z);
        return placement;
    }
}
