/*
 * Checks the rewarded video on an AdsRig: its start-up, its five-second countdown and its single
 * report. Time moves only through the rig's Wait, so the label texts can be compared exactly.
 */
namespace Cadvane.App.Tests.Ads;

public sealed class RewardedVideoTests
{
    [Fact]
    public void Offered_before_the_service_is_ready_it_initialises_then_counts_down_in_real_time_while_paused()
    {
        var rig = AdsRig.Start();

        // The first offer only initialises the service and opens nothing; the second one, below,
        // opens the panel.
        rig.Pacing.ShowRewardedVideo();
        Assert.Null(rig.Ads.Rewarded);
        Assert.Equal(1, rig.Ads.InitialiseCount);

        rig.World.Time.TimeScale = 0f;
        rig.Pacing.ShowRewardedVideo();
        var panel = rig.Ads.Rewarded!;
        Assert.True(panel.IsShowing);
        Assert.Equal("Reward in 5", panel.Countdown.Text);
        Assert.False(rig.Ads.IsInterstitialAvailable());

        // The label rounds up: 2.05 s in, 2.95 s are left and it reads 3. Another 3.0 s makes 5.05
        // s, just past the end.
        rig.Wait(2.05);
        Assert.Equal("Reward in 3", panel.Countdown.Text);
        rig.Wait(3.0);
        Assert.False(panel.IsShowing);
        Assert.True(rig.Ads.IsRewardedVideoAvailable());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_video_reports_once_whether_it_was_watched_through(bool skip, bool watched)
    {
        var rig = AdsRig.Start();
        rig.Ads.Initialise();
        var outcomes = new List<bool>();

        rig.Ads.ShowRewardedVideo(outcomes.Add);
        rig.Wait(1.0);
        if (skip)
        {
            Assert.True(rig.Ads.Rewarded!.SkipButton.Click());
        }

        // Runs to 7 s, past the full countdown, so a skipped video that reported again at its
        // normal end would be caught.
        rig.Wait(6.0);

        Assert.Equal([watched], outcomes);
        Assert.False(rig.Ads.Rewarded!.IsShowing);
    }

    [Fact]
    public void A_video_asked_for_while_another_runs_fails_at_once()
    {
        var rig = AdsRig.Start();
        rig.Ads.Initialise();
        var outcomes = new List<bool>();
        rig.Ads.ShowRewardedVideo(_ => { });

        rig.Ads.ShowRewardedVideo(outcomes.Add);

        Assert.Equal([false], outcomes);
    }
}
