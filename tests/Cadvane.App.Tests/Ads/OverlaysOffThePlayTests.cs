/*
 * Runs whole plays on a GamePlaysRig and checks the overlays on the updates in between. The tests
 * hand a check to the rig's run methods as eachFrame: NothingUp while a song or its end panel has
 * the screen, AssertWhole while an advert should be showing. Both rest on Up, so they cannot hold
 * at once. A play goes StartShortSong, PlayToEndPanel, then Next, after which a waiting overlay
 * must open. The consent test looks at the dialog object itself, since Up knows only the two
 * adverts.
 */
using System.Numerics;
using Cadvane.App.Ads;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Tests.Ads;

/// <summary>
/// The adverts and the consent dialog keep off a song in play and its end panel: asked for then,
/// they wait for the chooser; up over the chooser, they give way to a play and come back after it.
/// Whenever one is up it is whole (every part on the topmost canvas, inside the screen), and once
/// closed nothing of it stays, through the next play and the main menu.
/// </summary>
public sealed class OverlaysOffThePlayTests
{
    /// <summary>
    /// Which advert is asked for, and when. For InterstitialByEndPanel the test makes no request
    /// itself: it only sets the pacing, and the game's end panel does the asking.
    /// </summary>
    public enum Asked
    {
        InterstitialDuringPlay,
        InterstitialByEndPanel,
        RewardedDuringPlay,
    }

    [Theory]
    [InlineData(Asked.InterstitialDuringPlay)]
    [InlineData(Asked.InterstitialByEndPanel)]
    [InlineData(Asked.RewardedDuringPlay)]
    public void An_advert_asked_for_in_a_play_waits_through_it_and_its_end_panel_then_opens_whole_over_the_chooser(Asked asked)
    {
        var rig = new GamePlaysRig(consentAnswered: true);
        var outcomes = new List<bool>();
        if (asked == Asked.InterstitialByEndPanel)
        {
            // The pacing lets the end panel's own request show: long past the interval, the second ready request.
            MyAdsSettings.TimeWhenLastAdsShown = -1000f;
            MyAdsSettings.Adsincrement = 2;
        }

        rig.StartShortSong();
        // Lets the play get past one second first, so that the request below falls inside the song
        // and not at its start.
        rig.RunUntil(() => rig.World.Time.RealTimeSinceStartup > 1.0, eachFrame: () => NothingUp(rig));
        if (asked == Asked.InterstitialDuringPlay)
        {
            rig.Ads.ShowInterstitial(() => outcomes.Add(true));
        }
        else if (asked == Asked.RewardedDuringPlay)
        {
            rig.Ads.ShowRewardedVideo(outcomes.Add);
        }

        rig.PlayToEndPanel(eachFrame: () => NothingUp(rig));
        // The six seconds count from start-up, not from the end panel, so this stays on the panel
        // for whatever the song has left of them.
        rig.RunUntil(() => rig.World.Time.RealTimeSinceStartup > 6.0, eachFrame: () => NothingUp(rig));
        // A request that was dropped would pass NothingUp just as well; IsWaiting shows that it is
        // still held.
        Assert.True(asked == Asked.RewardedDuringPlay ? rig.Ads.Rewarded!.IsWaiting : rig.Ads.Interstitial!.IsWaiting);
        // Neither callback may run while the request waits, so waiting is not reported as a close
        // or a failure.
        Assert.Empty(outcomes);

        rig.Next();
        rig.RunUntil(() => Up(rig), limit: 0.5);
        AssertWhole(rig);

        if (asked == Asked.RewardedDuringPlay)
        {
            // Skipping ends the video at once and must report false, exactly one time.
            Assert.True(rig.Ads.Rewarded!.SkipButton.Click());
            Assert.Equal([false], outcomes);
        }
        else
        {
            var panel = rig.Ads.Interstitial!;
            rig.RunUntil(() => panel.SecondsUntilClosable <= 0, eachFrame: () => AssertWhole(rig));
            Assert.True(panel.CloseButton.Click());
            // The end panel's own request carries no callback of this test, so its list stays
            // empty. The direct request must have added one true; a second call would make the
            // list [true, true] and fail.
            Assert.Equal(asked == Asked.InterstitialDuringPlay ? [true] : [], outcomes);
        }

        NothingUp(rig);
    }

    [Fact]
    public void An_advert_up_over_the_chooser_gives_way_to_a_play_comes_back_whole_after_it_and_once_closed_leaves_nothing()
    {
        var rig = new GamePlaysRig(consentAnswered: true);
        rig.RunUntil(() => rig.ChooserUp);
        rig.Step();
        // Counts runs of the close callback across both showings. It must be 1 at the end: giving
        // way to the play is not a close, and coming back does not register the callback twice.
        var closed = 0;

        rig.Ads.ShowInterstitial(() => closed++);
        AssertWhole(rig);
        rig.StartShortSong();
        rig.PlayToEndPanel(eachFrame: () => NothingUp(rig));
        rig.Step();
        NothingUp(rig);

        rig.Next();
        rig.RunUntil(() => Up(rig), limit: 0.5);
        AssertWhole(rig);
        var panel = rig.Ads.Interstitial!;
        // Pins the countdown at the moment of return: it must read 3 whatever time the advert
        // spent hidden behind the play.
        Assert.Equal("Close in 3", panel.CloseLabel.Text);
        rig.RunUntil(() => panel.SecondsUntilClosable <= 0, eachFrame: () => AssertWhole(rig));
        Assert.True(panel.CloseButton.Click());
        Assert.Equal(1, closed);

        // Nothing of it through the next play, nor in the main menu.
        rig.StartShortSong();
        rig.PlayToEndPanel(eachFrame: () => NothingUp(rig));
        rig.World.Scenes.Load(SceneNames.MainMenu);
        // Watches 50 updates and not just the first, so an advert that reopened a little after the
        // scene change would be caught.
        for (var i = 0; i < 50; i++)
        {
            rig.Step();
            NothingUp(rig);
        }
    }

    [Fact]
    public void On_a_first_start_the_consent_dialog_waits_through_a_play_asked_for_by_name_and_opens_whole_over_the_chooser()
    {
        var rig = new GamePlaysRig(consentAnswered: false);
        // The same dialog object is kept for the whole test, so the checks after the second play
        // still look at the one that was answered.
        var dialog = rig.ConsentDialog;
        Assert.False(dialog.IsActive);

        rig.StartShortSong();
        rig.PlayToEndPanel(eachFrame: () => Assert.False(dialog.IsActive, "the consent dialog covers the play"));
        rig.RunUntil(() => rig.World.Time.RealTimeSinceStartup > 6.0, eachFrame: () => Assert.False(dialog.IsActive, "the consent dialog covers the end panel"));

        rig.Next();
        rig.RunUntil(() => dialog.IsActive, limit: 0.5);
        // Single throws when a part is missing or doubled, and the assert names the part that is
        // there but hidden.
        foreach (var name in new[] { "Frame", "Heading", "Yes", "No", "Learn More" })
        {
            Assert.True(dialog.Placement.Children.Single(c => c.Owner.Name == name).Owner.IsActive, name);
        }

        // With the PointerStop on the dialog itself, clicks beside its buttons are meant to stop
        // there and not reach the chooser underneath.
        Assert.NotNull(dialog.Get<PointerStop>());
        Assert.True(dialog.Placement.Children.Single(c => c.Owner.Name == "Yes").Owner.Get<Button>()!.Click());
        Assert.False(dialog.IsActive);
        Assert.True(rig.Ads.GdprConsent);
        rig.StartShortSong();
        rig.PlayToEndPanel(eachFrame: () => Assert.False(dialog.IsActive));
    }

    /// <summary>
    /// Either panel may be null before its advert is first needed; comparing with true makes null
    /// count as not up.
    /// </summary>
    private static bool Up(GamePlaysRig rig) => rig.Ads.Interstitial?.IsShowing == true || rig.Ads.Rewarded?.IsShowing == true;

    /// <summary>No advert is up, and nothing of one is left on its canvas or anywhere else.</summary>
    private static void NothingUp(GamePlaysRig rig)
    {
        Assert.False(Up(rig), rig.SongRuns ? "an advert covers the play" : "an advert is up off the menus");
        // There may be no overlay canvas yet, and then nothing can be left on it. Once it exists,
        // an active child fails the check even if neither advert says it is showing.
        if (rig.Ads.Overlay is { } overlay)
        {
            Assert.DoesNotContain(overlay.Placement.Children, c => c.Owner.IsActive);
        }
    }

    /// <summary>The advert that is up is whole: on the topmost canvas, its backdrop over the screen and stopping the pointer, every part shown inside the screen.</summary>
    private static void AssertWhole(GamePlaysRig rig)
    {
        // The interstitial is looked at first; the rewarded video is checked only when the
        // interstitial is not showing. Each branch picks the panel and parts that the common
        // checks below go through.
        var interstitial = rig.Ads.Interstitial;
        SceneObject panel;
        Component[] parts;
        if (interstitial?.IsShowing == true)
        {
            panel = interstitial.Owner;
            parts = [interstitial.Title, interstitial.Artist, interstitial.Line, interstitial.CloseButton, interstitial.CloseLabel];
            // Artist is left out here, so an advert without an artist text still passes; the other
            // labels must say something.
            Assert.All(new[] { interstitial.Title, interstitial.Line, interstitial.CloseLabel }, t => Assert.NotEqual(string.Empty, t.Text));
        }
        else
        {
            var rewarded = rig.Ads.Rewarded;
            Assert.True(rewarded?.IsShowing, "no advert is up");
            panel = rewarded!.Owner;
            parts = [rewarded.Title, rewarded.Countdown, rewarded.SkipButton];
            Assert.NotEqual(string.Empty, rewarded.Countdown.Text);
        }

        Assert.True(panel.IsActive);
        var canvas = CanvasOf(panel);
        Assert.True(canvas is not null, "the advert is not on a canvas: it is drawn in the world and cannot be clicked");
        var canvases = new List<Canvas>();
        rig.World.CollectAll(canvases);
        // The comparison is strict: another canvas with the same sort order fails too, as the
        // order between equals would not be settled.
        Assert.All(canvases.Where(c => c != canvas), c => Assert.True(c.SortOrder < canvas!.SortOrder, $"the canvas '{c.Name}' is drawn over the advert"));

        var screen = canvas!.ReferenceSize;
        Assert.True(panel.Get<ScreenRect>()!.Size is { } backdrop && backdrop.X >= screen.X && backdrop.Y >= screen.Y, "the backdrop does not cover the screen");
        Assert.NotNull(panel.Get<PointerStop>());
        foreach (var part in parts)
        {
            Assert.True(part.Owner.IsActive, $"'{part.Name}' is not shown");
            var rect = part.Owner.Get<ScreenRect>();
            Assert.True(rect is not null, $"'{part.Name}' has no size on the screen");
            // Positions are measured from the middle of the screen, so the absolute value covers
            // both sides at once. On a reference width of 800, a part 200 wide centred at 310 or
            // -310 reaches 410, past 400, and fails; at 300 it just fits.
            var at = canvas.ScreenPosition(part.Placement);
            var half = rect!.Size / 2;
            Assert.True(Vector2.Abs(at) + half is var reach && reach.X <= screen.X / 2 && reach.Y <= screen.Y / 2, $"'{part.Name}' lies off the screen");
        }
    }

    /// <summary>
    /// Climbs from the object itself through its parents and returns the nearest canvas, or null
    /// when the root is passed without one.
    /// </summary>
    private static Canvas? CanvasOf(SceneObject obj)
    {
        for (var p = obj.Placement; p is not null; p = p.Parent)
        {
            if (p.Owner.Get<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }
}
