/*
 * Checks how long the welcome panel stays up before it hides itself. The Welcome helper stores the
 * "PASSED" setting first and then adds the component under test to a new panel; the tests step a
 * headless runner and watch IsSelfActive. A stored 1 shortens the wait from three seconds to one,
 * and time scale zero holds it off.
 */
using Cadvane.App.Shell;
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;

namespace Cadvane.App.Tests.Shell;

public class WelcomePanelTests
{
    [Theory]
    [InlineData(null, 3.0)]
    [InlineData(0, 3.0)]
    [InlineData(1, 1.0)]
    [InlineData(2, 3.0)]
    public void The_welcome_panel_hides_itself_after_the_delay_the_review_flag_picks(int? stored, double delay)
    {
        var (panel, runner) = Welcome(stored);

        var shown = runner.SecondsUntil(() => !panel.IsSelfActive);

        Assert.InRange(shown, delay, delay + (2 * TestWorld.Frame));
    }

    [Fact]
    public void Each_showing_starts_a_fresh_delay_and_an_early_hide_stops_the_old_one()
    {
        var (panel, runner) = Welcome(1);
        runner.RunFor(0.5, TestWorld.Frame);
        panel.Deactivate();
        runner.RunFor(2, TestWorld.Frame);

        panel.Activate();
        // A delay that carried on from the first 0.5 s would now stand at 1.25 s, past its 1 s; a
        // fresh one has 0.25 s left.
        runner.RunFor(0.75, TestWorld.Frame);
        Assert.True(panel.IsSelfActive);

        var rest = runner.SecondsUntil(() => !panel.IsSelfActive);
        Assert.InRange(rest, 0.25, 0.25 + (2 * TestWorld.Frame));
    }

    [Fact]
    public void At_time_scale_zero_the_welcome_panel_stays()
    {
        var (panel, runner) = Welcome(1);
        panel.World.Time.TimeScale = 0;

        runner.RunFor(5, TestWorld.Frame);

        Assert.True(panel.IsSelfActive);
    }

    private static (SceneObject Panel, HeadlessRunner Runner) Welcome(int? stored)
    {
        var (world, runner) = TestWorld.Create();
        // Null leaves the setting unwritten, a separate case from a stored 0.
        if (stored is { } value)
        {
            world.Settings.SetInt("PASSED", value);
        }

        var panel = world.Create("Welcome");
        panel.Add<MyWelcomeMenuDisable>();
        return (panel, runner);
    }
}
