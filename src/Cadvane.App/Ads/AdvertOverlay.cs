using Cadvane.Engine.Core;

namespace Cadvane.App.Ads;

/// <summary>
/// The screen layer of the game's own adverts, kept across scene loads: a canvas above every
/// other, holding the interstitial and the rewarded panel. Late in every frame, after everything
/// that could start a play has run, it decides what is on screen: a waiting panel opens when a
/// menu has settled, one at a time, the interstitial first; a panel that is up gives way as soon
/// as a song runs or no menu is up, and waits for the next menu.
/// </summary>
public sealed class AdvertOverlay : Component
{
    private readonly OverlayGate m_Gate = new();
    private InterstitialPanel? m_Interstitial;
    private RewardedPanel? m_Rewarded;

    public InterstitialPanel? Interstitial => IsLive(m_Interstitial) ? m_Interstitial : null;

    public RewardedPanel? Rewarded => IsLive(m_Rewarded) ? m_Rewarded : null;

    /// <summary>The interstitial panel, built under the overlay the first time it is needed.</summary>
    public InterstitialPanel InterstitialPanel() => Interstitial ?? (m_Interstitial = AdvertLayout.BuildInterstitial(World, Placement));

    /// <summary>The rewarded panel, built under the overlay the first time it is needed.</summary>
    public RewardedPanel RewardedPanel() => Rewarded ?? (m_Rewarded = AdvertLayout.BuildRewarded(World, Placement));

    /// <summary>Opens what waits, or puts off what is up, as the screen below allows now.</summary>
    public void Refresh()
    {
        var interstitial = Interstitial;
        var rewarded = Rewarded;
        var asked = interstitial is { IsShowing: true } or { IsWaiting: true } || rewarded is { IsShowing: true } or { IsWaiting: true };
        if (!asked)
        {
            return;
        }

        if (!m_Gate.MayStay(World))
        {
            interstitial?.PutOff();
            rewarded?.PutOff();
            return;
        }

        if (!m_Gate.MayOpen(World))
        {
            return;
        }

        if (interstitial is { IsWaiting: true } && rewarded?.IsShowing != true)
        {
            interstitial.Open();
        }

        if (rewarded is { IsWaiting: true } && interstitial?.IsShowing != true)
        {
            rewarded.Open();
        }
    }

    protected override void OnLateFrame() => Refresh();
}
