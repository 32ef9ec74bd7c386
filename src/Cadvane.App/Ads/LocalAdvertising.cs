using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Platform;

namespace Cadvane.App.Ads;

/// <summary>
/// The advertising service of the desktop game, which has no ad network: its interstitial and
/// rewarded video are the game's own panels for its songs, on an overlay that opens them over menus
/// only: asked for during a play or on its end panel, an advert waits for the next menu. The consent
/// answers are kept in the stored settings, so the question is asked once. Adverts are available
/// once the service has been initialised and while no advert is up.
/// </summary>
public sealed class LocalAdvertising : IAdvertisingService
{
    private readonly World m_World;
    private readonly IReadOnlyList<HouseAdvert> m_Adverts;
    private AdvertOverlay? m_Overlay;
    private int m_NextAdvert;

    public LocalAdvertising(World world, IReadOnlyList<HouseAdvert>? adverts = null)
    {
        m_World = world;
        m_Adverts = adverts is { Count: > 0 } ? adverts : HouseAdvert.Defaults;
    }

    /// <summary>Real seconds an interstitial stays up before it may be closed.</summary>
    public double MinimumDisplaySeconds { get; init; } = 3.0;

    /// <summary>Real seconds a rewarded video counts down.</summary>
    public double RewardedSeconds { get; init; } = 5.0;

    public bool IsInitialised { get; private set; }

    public int InitialiseCount { get; private set; }

    /// <summary>The overlay the adverts are drawn on, once one was asked for.</summary>
    public AdvertOverlay? Overlay => EngineObject.IsLive(m_Overlay) ? m_Overlay : null;

    /// <summary>The interstitial panel, once one was asked for.</summary>
    public InterstitialPanel? Interstitial => Overlay?.Interstitial;

    /// <summary>The rewarded panel, once one was asked for.</summary>
    public RewardedPanel? Rewarded => Overlay?.Rewarded;

    /// <summary>Installs a local service as the world's advertising service.</summary>
    public static LocalAdvertising Install(World world, IReadOnlyList<HouseAdvert>? adverts = null)
    {
        var service = new LocalAdvertising(world, adverts);
        world.Advertising = service;
        return service;
    }

    public void Initialise()
    {
        IsInitialised = true;
        InitialiseCount++;
    }

    /// <summary>True once an answer is stored; a stored value that is not an answer asks again.</summary>
    public bool WasConsentSet() => StoredAnswer(GameSettings.GdprConsent.Key) is not null;

    /// <summary>The stored data-protection answer, or none.</summary>
    public bool? GdprConsent => StoredAnswer(GameSettings.GdprConsent.Key);

    /// <summary>The stored Californian privacy answer, or none.</summary>
    public bool? CcpaConsent => StoredAnswer(GameSettings.CcpaConsent.Key);

    public void SetGdprConsent(bool granted) => GameSettings.GdprConsent.Store(m_World.Settings, granted);

    public void SetCcpaConsent(bool granted) => GameSettings.CcpaConsent.Store(m_World.Settings, granted);

    public bool IsInterstitialAvailable() => IsInitialised && !IsBusy;

    public bool IsRewardedVideoAvailable() => IsInitialised && !IsBusy;

    /// <summary>
    /// Shows the next song's advert as soon as a menu is up (at once when one is). Asked while it is
    /// up or waiting already, the same panel serves both requests.
    /// </summary>
    public void ShowInterstitial(Action closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        if (!IsInitialised || RewardedRuns)
        {
            // Nothing could be shown: the caller hears at once that nothing is up.
            closed();
            return;
        }

        var overlay = OverlayForShow();
        var panel = overlay.InterstitialPanel();
        if (panel.IsShowing || panel.IsWaiting)
        {
            panel.AddClosed(closed);
            return;
        }

        panel.Show(NextAdvert(), MinimumDisplaySeconds, closed);
        overlay.Refresh();
    }

    /// <summary>
    /// Shows the rewarded countdown as soon as a menu is up (at once when one is); when it cannot be
    /// shown the caller hears of a failure at once.
    /// </summary>
    public void ShowRewardedVideo(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (!IsRewardedVideoAvailable() || RewardedRuns)
        {
            completed(false);
            return;
        }

        var overlay = OverlayForShow();
        overlay.RewardedPanel().Show(NextAdvert(), RewardedSeconds, completed);
        overlay.Refresh();
    }

    private bool IsBusy => Interstitial?.IsShowing == true || Rewarded?.IsShowing == true;

    private bool RewardedRuns => Rewarded is { } rewarded && (rewarded.IsShowing || rewarded.IsWaiting);

    private AdvertOverlay OverlayForShow() => Overlay ?? (m_Overlay = AdvertLayout.BuildOverlay(m_World));

    private HouseAdvert NextAdvert()
    {
        var advert = m_Adverts[m_NextAdvert % m_Adverts.Count];
        m_NextAdvert = (m_NextAdvert + 1) % m_Adverts.Count;
        return advert;
    }

    private bool? StoredAnswer(string key)
    {
        if (!m_World.Settings.HasKey(key))
        {
            return null;
        }

        return m_World.Settings.GetInt(key, -1) switch
        {
            1 => true,
            0 => false,
            _ => null,
        };
    }
}
