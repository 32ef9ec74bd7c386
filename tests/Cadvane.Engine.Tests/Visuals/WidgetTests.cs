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
        Assert.Equal(shown / 100f, slider.NormalizedValue, 5);
    }

    [Fact]
    public void NarrowingTheRangePullsTheValueIn()
    {
        var (world, _) = TestWorld.Create();
        var slider = world.Create("bar").Add<Slider>();
        slider.MaxValue = 100;
        slider.Value = 80;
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
        Assert.Equal((0.5f, 1f), (triggers.Scale, triggers.Alpha));
        runner.Step(0.1);
        Assert.Equal(0.75f, triggers.Scale, 4);
        Assert.Equal(0.5f, triggers.Alpha, 4);

        world.Time.TimeScale = 0; // a paused game holds the animation
        runner.Step(0.5);
        Assert.Equal(0.75f, triggers.Scale, 4);
        world.Time.TimeScale = 1;
        runner.Step(0.5);
        Assert.Equal((1f, 0f), (triggers.Scale, triggers.Alpha));
        Assert.False(triggers.IsPlaying);

        triggers.Fire("Pop"); // fired again, it starts over
        Assert.Equal(0.5f, triggers.Scale);
        triggers.Fire("Spin");
        Assert.Same(pop, triggers.Current);
        Assert.Equal(3, triggers.FireCount);
        Assert.Equal(AnimationTriggers.IdOf("Spin"), triggers.LastFired);
        Assert.NotEqual(AnimationTriggers.IdOf("Pop"), AnimationTriggers.IdOf("pop"));
    }
}
