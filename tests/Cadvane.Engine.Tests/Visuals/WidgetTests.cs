/*
 * Tests the slider, colour gradient, triggered animations, button and scroll list; the gradient
 * stands alone, the others sit on objects in a fresh world. Authored fields are set inside the Add
 * callback, and the tests then change values or call methods directly. Animation and list layout
 * need the runner: a test steps it to let time pass or children be placed before it looks at the
 * result.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Engine.Tests.Visuals;

public sealed class WidgetTests
{
    [Theory]
    [InlineData(0f, 100f, 50f, 50f)]
    [InlineData(0f, 100f, 150f, 100f)]
    [InlineData(0f, 100f, -3f, 0f)]
    [InlineData(0f, 100f, float.NaN, 0f)]
    [InlineData(0f, 100f, float.PositiveInfinity, 100f)]
    [InlineData(100f, 0f, 30f, 30f)]
    public void ASliderKeepsItsValueInsideItsRange(float min, float max, float value, float shown)
    {
        var (world, _) = TestWorld.Create();
        var slider = world.Create("bar").Add<Slider>(s =>
        {
            AuthoredFields.Set(s, "m_MinValue", min);
            AuthoredFields.Set(s, "m_MaxValue", max);
        });

        slider.Value = value;

        Assert.Equal(shown, slider.Value);
        // The range counts as 0 to 100 in either order, so 30 is 0.3 even when the minimum is 100
        // and the maximum 0. NaN has landed on the low end, giving 0.
        Assert.Equal(shown / 100f, slider.NormalizedValue, 5);
    }

    [Fact]
    public void NarrowingTheRangePullsTheValueIn()
    {
        var (world, _) = TestWorld.Create();
        var slider = world.Create("bar").Add<Slider>();
        slider.MaxValue = 100;
        slider.Value = 80;
        // Value is not assigned again: lowering the maximum below 80 must itself pull it down to
        // 50.
        slider.MaxValue = 50;
        Assert.Equal(50, slider.Value);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.75f, 0f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(2f, 0f, 1f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void AGradientBlendsBetweenItsKeysAndHoldsItsEnds(float t, float red, float green)
    {
        // The keys are given out of order, so the gradient must go by their positions. At 0.25,
        // half way from red at 0 to green at 0.5, both channels are 0.5; from 0.5 to 1 both keys
        // are green and nothing changes. NaN gives the red of the key at 0.
        var gradient = new ColourGradient(new ColourKey(1f, Colour.Green), new ColourKey(0f, Colour.Red), new ColourKey(0.5f, Colour.Green));

        var colour = gradient.Evaluate(t);

        Assert.Equal(red, colour.R, 5);
        Assert.Equal(green, colour.G, 5);
        Assert.Equal(Colour.White, new ColourGradient().Evaluate(0.3f));
    }

    [Fact]
    public void ATriggerPlaysItsAnimationOnScaledTimeAndAnUnknownTriggerChangesNothing()
    {
        var (world, runner) = TestWorld.Create();
        var pop = new TriggeredAnimation("Pop", 0.2f, fromScale: 0.5f, toScale: 1f, fromAlpha: 1f, toAlpha: 0f);
        var triggers = world.Create("pop-up").Add<AnimationTriggers>(a => AuthoredFields.Set(a, "m_Animations", new[] { pop }));
        runner.Step(0.016);
        Assert.Equal((1f, 1f), (triggers.Scale, triggers.Alpha));

        triggers.Fire(AnimationTriggers.IdOf("Pop"));
        // Fire shows the starting pose at once, before another frame is stepped.
        Assert.Equal((0.5f, 1f), (triggers.Scale, triggers.Alpha));
        runner.Step(0.1);
        // 0.1 s of 0.2 s is half way: scale 0.5 + 0.5 * 0.5 = 0.75, alpha 1 - 0.5 = 0.5.
        Assert.Equal(0.75f, triggers.Scale, 4);
        Assert.Equal(0.5f, triggers.Alpha, 4);

        world.Time.TimeScale = 0; // a paused game holds the animation
        runner.Step(0.5);
        Assert.Equal(0.75f, triggers.Scale, 4);
        world.Time.TimeScale = 1;
        // 0.5 s is more than the 0.1 s left, so the animation must stop on its final values and
        // not overshoot.
        runner.Step(0.5);
        Assert.Equal((1f, 0f), (triggers.Scale, triggers.Alpha));
        Assert.False(triggers.IsPlaying);

        triggers.Fire("Pop"); // fired again, it starts over
        Assert.Equal(0.5f, triggers.Scale);
        triggers.Fire("Spin");
        Assert.Same(pop, triggers.Current);
        // Pop twice and Spin once: an unknown trigger still counts and becomes LastFired, though
        // Current stays on the Pop animation.
        Assert.Equal(3, triggers.FireCount);
        Assert.Equal(AnimationTriggers.IdOf("Spin"), triggers.LastFired);
        Assert.NotEqual(AnimationTriggers.IdOf("Pop"), AnimationTriggers.IdOf("pop"));
    }

    [Fact]
    public void AClickRunsTheAuthoredReactionsThenTheListenersAndAFailingListenerIsLogged()
    {
        // Built without RethrowFailures, unlike the worlds from TestWorld: the exception a
        // listener throws must end up in the log here, not in the test.
        var world = new World(new WorldOptions { Clock = new Cadvane.Engine.Time.ManualClock() });
        var calls = new List<string>();
        var button = world.Create("Play").Add<Button>();
        void First() => calls.Add("first");
        button.AddClickListener(First);
        button.AddClickListener(() => throw new InvalidOperationException("broken"));
        button.AddClickListener(() =>
        {
            calls.Add("last");
            button.RemoveClickListener(First); // takes effect from the next click
        });

        Assert.True(button.Click());
        // The exception in the middle listener does not keep the last one from running, and Click
        // still returned true.
        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.Single(world.Log.Lines, l => l.Message.Contains("A click on 'Play' failed: broken", StringComparison.Ordinal));

        calls.Clear();
        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;
        button.Owner.Deactivate();
        Assert.False(button.Click());
        button.Owner.Activate();
        button.Click();
        // The two refused clicks added nothing, and the accepted one found First already removed.
        Assert.Equal(new[] { "last" }, calls);
    }

    [Fact]
    public void AScrollListStacksItsActiveChildrenAndScrollsWithinItsContent()
    {
        var (world, runner) = TestWorld.Create();
        var list = world.Create("Songs").Add<ScrollList>(s =>
        {
            AuthoredFields.Set(s, "m_ItemHeight", 100f);
            AuthoredFields.Set(s, "m_Spacing", 10f);
            AuthoredFields.Set(s, "m_VisibleHeight", 250f);
        });
        var items = Enumerable.Range(0, 4).Select(i => world.Create($"Song {i}", list.Placement)).ToArray();
        items[1].Deactivate();
        runner.Step(0.016);

        // The active children sit 100 + 10 apart, downwards from 0; the inactive item 1 takes no
        // room.
        Assert.Equal(new[] { 0f, -110f, -220f }, new[] { items[0], items[2], items[3] }.Select(i => i.Placement.LocalPosition.Y));
        // Three active items and the two gaps between them: 3 * 100 + 2 * 10 = 320.
        Assert.Equal(320f, list.ContentHeight);

        list.ScrollBy(1000);
        // Scrolling stops where the content ends: 320 - 250 = 70.
        Assert.Equal(70f, list.ScrollOffset);
        Assert.Equal(70f, items[0].Placement.LocalPosition.Y);
        list.ScrollBy(-1000);
        Assert.Equal(0f, list.ScrollOffset);
        list.ScrollBy(float.NaN);
        Assert.Equal(0f, list.ScrollOffset);
    }
}
