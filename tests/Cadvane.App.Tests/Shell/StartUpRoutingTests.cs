/*
 * Checks the start-up scene, which waits about 2.3 seconds of scaled time and then loads one of
 * two scenes according to the stored PASSED flag. StartUp prepares the flag, the scene names and
 * the possible targets, loads the scene and steps one frame; each test then runs time on and looks
 * at the active scene.
 */
using Cadvane.App.Shell;
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;

namespace Cadvane.App.Tests.Shell;

public class StartUpRoutingTests
{
    /// <summary>
    /// Only a stored 0 leads to the review scene; a missing flag counts as passed, like 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(null, "Passed")]
    [InlineData(0, "Review")]
    [InlineData(1, "Passed")]
    [InlineData(2, "Passed")]
    public void The_start_up_scene_routes_by_the_review_flag_after_2_3_seconds(int? stored, string expected)
    {
        var (world, runner) = StartUp(stored, passedScene: "Passed", inReviewScene: "Review");

        var seconds = runner.SecondsUntil(() => world.Scenes.Active.Name != "Startup");

        Assert.Equal(expected, world.Scenes.Active.Name);
        // The three frames of slack allow for waits that can end only on a frame.
        Assert.InRange(seconds, 2.3, 2.3 + (3 * TestWorld.Frame));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void With_the_default_scene_names_every_flag_leads_to_the_main_menu(int? stored)
    {
        var (world, runner) = StartUp(stored, passedScene: null, inReviewScene: null);

        runner.RunFor(2.5, TestWorld.Frame);

        Assert.Equal("MainMenu", world.Scenes.Active.Name);
    }

    [Fact]
    public void The_flag_is_read_after_the_first_two_seconds()
    {
        var (world, runner) = StartUp(1, passedScene: "Passed", inReviewScene: "Review");
        runner.RunFor(1.5, TestWorld.Frame);

        // Changed at about 1.5 s, and the new value decides the route, so the flag cannot have
        // been read when the scene started.
        world.Settings.SetInt("PASSED", 0);
        runner.RunFor(1, TestWorld.Frame);

        Assert.Equal("Review", world.Scenes.Active.Name);
    }

    [Fact]
    public void At_time_scale_zero_the_start_up_scene_waits()
    {
        var (world, runner) = StartUp(1, passedScene: "Passed", inReviewScene: "Review");
        world.Time.TimeScale = 0;

        // Ten seconds is far beyond the 2.3 s delay, so the wait must follow scaled time.
        runner.RunFor(10, TestWorld.Frame);
        Assert.Equal("Startup", world.Scenes.Active.Name);

        world.Time.TimeScale = 1;
        runner.RunFor(2.5, TestWorld.Frame);
        Assert.Equal("Passed", world.Scenes.Active.Name);
    }

    [Fact]
    public void An_unknown_scene_name_is_reported_and_the_start_up_scene_stays()
    {
        var (world, runner) = StartUp(1, passedScene: "Nowhere", inReviewScene: "Review");

        // The name is not registered, so the load attempted after 2.3 s leaves the scene as it was
        // and logs the name in quotes.
        runner.RunFor(3, TestWorld.Frame);

        Assert.Equal("Startup", world.Scenes.Active.Name);
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    private static (World World, HeadlessRunner Runner) StartUp(int? stored, string? passedScene, string? inReviewScene)
    {
        var (world, runner) = TestWorld.Create();
        if (stored is { } value)
        {
            world.Settings.SetInt("PASSED", value);
        }

        world.Scenes.Register("Startup", w => w.Create("Router").Add<MyRemoteScceneManager>(r =>
        {
            // A null argument keeps the component's own default name, which the default names test
            // relies on.
            r.passedScene = passedScene ?? r.passedScene;
            r.inReviewScene = inReviewScene ?? r.inReviewScene;
        }));
        // Registered before the load so that the router's targets exist when its delay ends.
        foreach (var name in new[] { "MainMenu", "Passed", "Review" })
        {
            world.Scenes.Register(name, w => w.Create(name));
        }

        world.Scenes.Load("Startup");
        runner.Step(TestWorld.Frame);
        return (world, runner);
    }
}
