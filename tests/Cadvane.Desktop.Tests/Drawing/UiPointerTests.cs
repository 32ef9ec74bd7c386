/*
 * Drives a UiPointer by hand over small menus built in a World and checks hover, press, click
 * counts and scroll offset. MakeCanvas and MakeButton build the scene, At turns reference
 * coordinates into window pixels, and Move and Click feed the pointer one simulated frame per
 * Apply call. The pointer carries state from one call to the next, so the order of the moves in a
 * test is part of what it checks.
 */
using System.Numerics;
using Cadvane.Desktop.Drawing;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Engine.Visuals;

namespace Cadvane.Desktop.Tests.Drawing;

/// <summary>The mouse on the menu: hover, press, click on release, the topmost button, the list's wheel and clip.</summary>
public sealed class UiPointerTests
{
    private readonly World m_World = new(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
    /// <summary>
    /// Carries the press from one Move to the next. xUnit builds a new instance of the class for
    /// each test case, so no press or hover leaks between them.
    /// </summary>
    private readonly UiPointer m_Pointer = new();

    // A 1920×1080 window: 1.5 window pixels per reference pixel, the reference centre at (960, 540).
    private static Vector2 At(float x, float y) => new(960 + (x * 1.5f), 540 - (y * 1.5f));

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once_and_shows_hover_and_press()
    {
        // The button spans x 100 to 300 and y 70 to 130, so (250, 110) is inside but off its
        // centre: a flipped y or unscaled pixels would miss it.
        var (button, clicks) = MakeButton(MakeCanvas(0), new Vector2(200, 100), new Vector2(200, 60));

        Move(At(250, 110));
        Assert.True(button.IsHovered);
        Assert.False(button.IsPressed);

        Move(At(250, 110), down: true, held: true);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks());

        Move(At(250, 110), up: true);
        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);

        Move(At(0, 0));
        Assert.False(button.IsHovered);
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(true, false)] // pressed elsewhere, released over it
    [InlineData(false, true)] // pressed over it, released elsewhere
    public void A_press_and_release_that_do_not_both_fall_on_the_button_do_not_click(bool startOutside, bool endOutside)
    {
        var (_, clicks) = MakeButton(MakeCanvas(0), Vector2.Zero, new Vector2(200, 60));
        var inside = At(0, 0);
        var outside = At(400, 300);

        Move(startOutside ? outside : inside, down: true, held: true);
        Move(endOutside ? outside : inside, up: true);

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void The_button_on_the_higher_canvas_takes_the_click_and_a_disabled_one_none()
    {
        var (low, lowClicks) = MakeButton(MakeCanvas(0), Vector2.Zero, new Vector2(300, 100));
        var (high, highClicks) = MakeButton(MakeCanvas(5), Vector2.Zero, new Vector2(300, 100));

        Click(At(0, 0));
        Assert.Equal((0, 1), (lowClicks(), highClicks()));

        // With the upper button disabled the same click reaches the lower one, whose count goes
        // from 0 to 1, while the upper one keeps its single click and loses its hover.
        high.Interactable = false;
        Click(At(0, 0));
        Assert.Equal((1, 1), (lowClicks(), highClicks()));
        Assert.False(high.IsHovered);
        Assert.True(low.IsHovered);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_items_outside_its_area_take_no_clicks()
    {
        var canvas = MakeCanvas(0);
        var listObject = m_World.Create("Songs", canvas.Placement);
        listObject.Placement.LocalPosition = new Vector3(0, 200, 0);
        listObject.Add<ScreenRect>().Size = new Vector2(400, 300);
        var list = listObject.Add<ScrollList>(l =>
        {
            // The fields are set by name, so renaming one in ScrollList would not show up at
            // compile time here. Height plus spacing gives a pitch of 100, which puts item i at y
            // = 200 − 100i before any scrolling.
            AuthoredFields.Set(l, "m_ItemHeight", 80f);
            AuthoredFields.Set(l, "m_Spacing", 20f);
            AuthoredFields.Set(l, "m_VisibleHeight", 280f);
        });
        var items = new (Button Button, Func<int> Clicks)[6];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = MakeButton(listObject.Placement, Vector2.Zero, new Vector2(400, 80));
        }

        // Spaces out the six buttons, all created at the list's own origin, before anything is
        // clicked.
        list.Layout();

        // Item 3 sits at y = 200 − 300 = −100, below the visible area (from 240 down to −40).
        Click(At(0, -100));
        Assert.Equal(0, items[3].Clicks());

        // A wheel of −2 scrolls by 200, two pitches of 100, which lifts item 3 from y −100 to 100,
        // into the visible area and under the pointer.
        Move(At(0, 100), wheel: -2f);
        Assert.Equal(200f, list.ScrollOffset);
        Click(At(0, 100));
        Assert.Equal(1, items[3].Clicks());

        // Outside the list the wheel does nothing.
        Move(At(500, 100), wheel: 1f);
        Assert.Equal(200f, list.ScrollOffset);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_with_the_pointer_and_clicks_nothing_while_a_short_wobble_still_clicks()
    {
        var canvas = MakeCanvas(0);
        var listObject = m_World.Create("Songs", canvas.Placement);
        listObject.Placement.LocalPosition = new Vector3(0, 200, 0);
        var list = listObject.Add<ScrollList>(l =>
        {
            AuthoredFields.Set(l, "m_ItemHeight", 80f);
            AuthoredFields.Set(l, "m_Spacing", 20f);
            AuthoredFields.Set(l, "m_VisibleHeight", 280f);
        });
        var items = new (Button Button, Func<int> Clicks)[6];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = MakeButton(listObject.Placement, Vector2.Zero, new Vector2(400, 80));
        }

        list.Layout();

        // Pressed on item 1 (y 100) and dragged up 150: the list follows, and item 1 is not clicked.
        Move(At(0, 100), down: true, held: true);
        Move(At(0, 160), held: true);
        Move(At(0, 250), held: true);
        Move(At(0, 250), up: true);
        // The offset is the whole way from the press, 250 − 100 = 150, including the first step of
        // 60.
        Assert.Equal(150f, list.ScrollOffset, 0.01f);
        Assert.All(items, item => Assert.Equal(0, item.Clicks()));

        // A wobble of a few pixels is still a click.
        Move(At(0, 150), down: true, held: true);
        // At an offset of 150, item 2 sits at y 200 − 200 + 150 = 150 and spans 110 to 190, so
        // both ends of the wobble fall on it. The 4 units are 6 window pixels.
        Move(At(0, 154), held: true);
        Move(At(0, 154), up: true);
        Assert.Equal(150f, list.ScrollOffset, 0.01f);
        Assert.Equal(1, items.Sum(item => item.Clicks()));
    }

    [Fact]
    public void A_modal_backdrop_stops_the_pointer_from_what_lies_beneath_but_not_from_its_own_buttons()
    {
        // Spans x 200 to 400, clear of the backdrop's own button at −100 to 100, so a click at
        // (300, 0) meets the backdrop and not that button.
        var (beneath, beneathClicks) = MakeButton(MakeCanvas(0), new Vector2(300, 0), new Vector2(200, 60));
        var backdrop = m_World.Create("Backdrop", MakeCanvas(5).Placement);
        backdrop.Add<ScreenRect>().Size = new Vector2(1280, 720);
        backdrop.Add<PointerStop>();
        var (_, ownClicks) = MakeButton(backdrop.Placement, Vector2.Zero, new Vector2(200, 60));

        Click(At(300, 0));
        Click(At(0, 0));
        Assert.Equal((0, 1), (beneathClicks(), ownClicks()));
        Assert.False(beneath.IsHovered);

        backdrop.Deactivate();
        Click(At(300, 0));
        Assert.Equal(1, beneathClicks());
    }

    private SceneObject MakeCanvas(int sortOrder)
    {
        var canvas = m_World.Create("Canvas " + sortOrder);
        canvas.Add<Canvas>().SortOrder = sortOrder;
        return canvas;
    }

    private (Button Button, Func<int> Clicks) MakeButton(SceneObject canvas, Vector2 at, Vector2 size) =>
        MakeButton(canvas.Placement, at, size);

    private (Button Button, Func<int> Clicks) MakeButton(Placement parent, Vector2 at, Vector2 size)
    {
        var obj = m_World.Create("Button", parent);
        obj.Placement.LocalPosition = new Vector3(at, 0);
        obj.Add<ScreenRect>().Size = size;
        var button = obj.Add<Button>();
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        // The count is handed out as a function over the captured variable, so a test reads it
        // after later clicks; a plain int would stay at 0.
        return (button, () => clicks);
    }

    /// <summary>
    /// One frame of input. A press frame passes both down and held, a drag frame held alone, and a
    /// release frame up alone.
    /// </summary>
    private void Move(Vector2 pointer, bool down = false, bool held = false, bool up = false, float wheel = 0f) =>
        m_Pointer.Apply(m_World, pointer, down, held, up, wheel, 1920, 1080);

    private void Click(Vector2 pointer)
    {
        // Press and release are two frames at the same point, and the pointer stays there, so a
        // test can check hover afterwards.
        Move(pointer, down: true, held: true);
        Move(pointer, up: true);
    }
}
