/*
 * Checks when MyAdsSettings lets an interstitial show: the delay after a request, the interval
 * after a close, the frequency, the service being ready, the review flag and scene changes. Tests
 * make requests through AdsRig, move its manual clock with Step or Wait, then look at the panel
 * and at the static Adsincrement and TimeWhenLastAdsShown. The exact counts expected rest on
 * Adsincrement being 1 at each start and rising by one with each request that is let through.
 */
using Cadvane.App.Ads;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Tests.Ads;

public sealed class InterstitialPacingTests
{
    /// <summary>
    /// Starts the service up front, because a request made before that only initialises it and
    /// shows nothing.
    /// </summary>
    private static AdsRig Ready(Action<MyAdsSettings>? author = null, Action<Cadvane.Engine.Core.World>? before = null)
    {
        var rig = AdsRig.Start(authorPacing: author, before: before);
        rig.Ads.Initialise();
        return rig;
    }

    [Fact]
    public void While_paused_the_first_request_shows_after_a_fifth_of_a_second_of_real_time_and_can_be_closed()
    {
        var rig = Ready();
        // Game time stands still from here, so the delay can only run out in real time.
        rig.World.Time.TimeScale = 0f;

        rig.Pacing.ShowInterstitialAds();
        Assert.Equal(2, MyAdsSettings.Adsincrement);
        // The steps add up to 0.1 and then 0.25 seconds, either side of the fifth of a second.
        rig.Runner.Step(0.1);
        Assert.False(rig.InterstitialShowing);
        rig.Runner.Step(0.15);
        Assert.True(rig.InterstitialShowing);

        var panel = rig.Ads.Interstitial!;
        Assert.Equal("Cadvane", panel.Title.Text);
        Assert.Equal("Close in 3", panel.CloseLabel.Text);
        // The button refuses clicks until the countdown ends; CloseInterstitial waits that out
        // first.
        Assert.False(panel.CloseButton.Click());
        rig.CloseInterstitial();
        // No frame runs after the closing click, so equality shows that the time kept is that of
        // the close, not of the opening.
        Assert.Equal((float)rig.World.Time.RealTimeSinceStartup, MyAdsSettings.TimeWhenLastAdsShown);
        Assert.Equal(0f, rig.World.Time.TimeScale);
    }

    /// <summary>
    /// The two cases lie either side of the interval, measured from the close.
    /// </summary>
    [Theory]
    [InlineData(29.0, false)]
    [InlineData(31.0, true)]
    public void After_an_advert_is_closed_the_next_waits_for_more_than_the_interval(double secondsLater, bool shown)
    {
        var rig = Ready();
        rig.Pacing.ShowInterstitialAds();
        rig.Wait(0.3);
        rig.CloseInterstitial();
        var count = MyAdsSettings.Adsincrement;

        rig.Runner.Step(secondsLater);
        rig.Pacing.ShowInterstitialAds();
        rig.Wait(0.3);

        // A request turned away by the interval leaves the count as it was, so it does not use up
        // a turn of the frequency.
        Assert.Equal(shown ? count + 1 : count, MyAdsSettings.Adsincrement);
        Assert.Equal(shown, rig.InterstitialShowing);
    }

    [Fact]
    public void With_a_frequency_of_three_the_third_and_sixth_ready_requests_show()
    {
        var rig = Ready(p => p.AdsFrequency = 3);
        var shownOn = new List<int>();

        for (var request = 1; request <= 7; request++)
        {
            rig.Pacing.ShowInterstitialAds();
            rig.Wait(0.3);
            if (rig.InterstitialShowing)
            {
                shownOn.Add(request);
                rig.CloseInterstitial();
                // Moves past the interval, so that the frequency alone decides about the next
                // request.
                rig.Runner.Step(31.0);
            }
        }

        Assert.Equal([3, 6], shownOn);
        // Requests that show nothing count as well: 1 at the start plus seven requests makes 8.
        Assert.Equal(8, MyAdsSettings.Adsincrement);
    }

    [Fact]
    public void A_request_before_the_service_is_ready_initialises_it_and_the_next_one_shows()
    {
        var rig = AdsRig.Start();

        rig.Pacing.ShowInterstitialAds();
        rig.Wait(0.3);
        Assert.False(rig.InterstitialShowing);
        Assert.Equal(1, rig.Ads.InitialiseCount);
        // Still the starting value: the request that found the service not ready was not counted.
        Assert.Equal(1, MyAdsSettings.Adsincrement);

        rig.Pacing.ShowInterstitialAds();
        rig.Wait(0.3);
        Assert.True(rig.InterstitialShowing);
    }

    [Fact]
    public void Two_requests_within_the_delay_both_show_one_panel_that_closes_for_both()
    {
        var rig = Ready();

        rig.Pacing.ShowInterstitialAds();
        // Only 0.1 seconds pass, so the second request arrives while the first is still waiting
        // out its delay.
        rig.Runner.Step(0.1);
        rig.Pacing.ShowInterstitialAds();
        rig.Wait(0.3);

        // Both requests were counted, from 1 to 3, though they share a panel. The single click in
        // CloseInterstitial must then take it down.
        Assert.Equal(3, MyAdsSettings.Adsincrement);
        Assert.True(rig.InterstitialShowing);
        rig.CloseInterstitial();
        Assert.Equal((float)rig.World.Time.RealTimeSinceStartup, MyAdsSettings.TimeWhenLastAdsShown);
    }

    /// <summary>
    /// With nothing stored the review counts as passed, as it does with 1; 0 and 2 both hold the
    /// adverts back.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void After_review_adverts_follow_the_stored_review_flag(int? passed, bool shown)
    {
        var rig = Ready(before: w =>
        {
            // For null the key is left unwritten, which is a different case from storing 0.
            if (passed is int value)
            {
                w.Settings.SetInt("PASSED", value);
            }
        });

        rig.Pacing.ShowAdsAfterReview();
        rig.Wait(0.3);

        Assert.Equal(shown, rig.Pacing.isPassedReview);
        Assert.Equal(shown, rig.InterstitialShowing);
    }

    [Fact]
    public void Asked_on_start_the_first_frame_requests_an_advert()
    {
        // Uses Start and not Ready, so that the service is still uninitialised. The request then
        // shows itself by initialising the service once, with no panel.
        var rig = AdsRig.Start(authorPacing: p => p.enableOnStart = true);

        Assert.Equal(1, rig.Ads.InitialiseCount);
        Assert.False(rig.InterstitialShowing);
    }

    [Fact]
    public void A_frequency_below_one_warns_once_and_shows_every_ready_request()
    {
        var rig = Ready(p => p.AdsFrequency = 0);

        rig.Pacing.ShowInterstitialAds();
        rig.Wait(0.3);
        Assert.True(rig.InterstitialShowing);
        rig.CloseInterstitial();
        // Gets the interval out of the way, so that a missing second advert could only be due to
        // the frequency.
        rig.Runner.Step(31.0);
        rig.Pacing.ShowInterstitialAds();
        rig.Wait(0.3);

        Assert.True(rig.InterstitialShowing);
        // Two requests were made, so a single warning means it is not repeated with each one.
        var warning = Assert.Single(rig.World.Log.OfLevel(LogLevel.Warning));
        Assert.Contains("AdsFrequency is 0", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_advert_stays_up_across_a_scene_load_and_still_paces_the_next()
    {
        var rig = Ready();
        rig.Pacing.ShowInterstitialAds();
        rig.Wait(0.3);

        rig.World.Scenes.Load(AdsRig.OtherSceneName);
        rig.Runner.Step(0.1);

        // The pacing object went with its scene, while the panel stayed up; closing it must still
        // record the time that the next scene's pacing goes by.
        Assert.False(rig.Pacing.IsAlive);
        Assert.True(rig.InterstitialShowing);
        rig.CloseInterstitial();
        Assert.Equal((float)rig.World.Time.RealTimeSinceStartup, MyAdsSettings.TimeWhenLastAdsShown);
    }

    [Fact]
    public void Each_activation_of_a_screen_with_the_glue_asks_for_an_advert()
    {
        Cadvane.Engine.Core.SceneObject screen = null!;
        var rig = AdsRig.Start(extra: w =>
        {
            screen = w.Create("End screen");
            // Switched off before the glue is added, so building the scene makes no request and
            // the two Activate calls below are the ones counted.
            screen.Deactivate();
            screen.Add<MyOnEnebleShowAds>();
        });
        rig.Ads.Initialise();

        screen.Activate();
        rig.Wait(0.3);
        Assert.True(rig.InterstitialShowing);
        rig.CloseInterstitial();
        // The screen must go off before it can be activated again, and 31 seconds clear the
        // interval.
        screen.Deactivate();
        rig.Runner.Step(31.0);
        screen.Activate();
        rig.Wait(0.3);

        Assert.True(rig.InterstitialShowing);
        // One for the start and one for each of the two activations.
        Assert.Equal(3, MyAdsSettings.Adsincrement);
    }

    [Fact]
    public void Activated_with_no_pacing_alive_the_glue_warns_instead_of_failing()
    {
        var rig = AdsRig.Start();
        // The other scene holds only a menu, so after the load no pacing object is left.
        rig.World.Scenes.Load(AdsRig.OtherSceneName);
        rig.Runner.Step(0.1);

        // The new object is active, so adding the glue sets it off at once. The rig's world
        // rethrows failures, so an exception here would fail the test.
        rig.World.Create("Stray screen").Add<MyOnEnebleShowAds>();

        Assert.Contains("no MyAdsSettings is alive", Assert.Single(rig.World.Log.OfLevel(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }
}
