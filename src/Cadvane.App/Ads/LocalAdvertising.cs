using Cadvane.Engine.Core;
using Cadvane.Engine.Platform;

namespace Cadvane.App.Ads;

/// <summary>
/// The advertising service of the desktop game, which has no ad network: its interstitial and
/// rewarded video are the game's own panels for its songs. The consent answers are kept in the
/// stored settings, so the question is asked once. Adverts are available once the service has been
/// initialised and while no advert is up.
/// </summary>
public sealed class LocalAdvertising : IAdvertisingService
{
    /// <summary>Stored settings key of the data-protection consent: 1 granted, 0 denied.</summary>
    public const string GdprConsentKey = "ADS_GDPR_CONSENT";

    /// <summary>Stored settings key of the Californian privacy consent: 1 granted, 0 denied.</summary>
    public const string CcpaConsentKey = "ADS_CCPA_CONSENT";

    private readonly World m_World;
    private readonly IReadOnlyList<HouseAdvert> m_Adverts;
    private InterstitialPanel? m_Interstitial;
    private RewardedPanel? m_Rewarded;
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

    /// <summary>The interstitial panel, once one has been shown.</summary>
    public InterstitialPanel? Interstitial => EngineObject.IsLive(m_Interstitial) ? m_Interstitial : null;

    /// <summary>The rewarded panel, once one has been shown.</summary>
    public RewardedPanel? Rewarded => EngineObject.IsLive(m_Rewarded) ? m_Rewarded : null;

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
    public bool WasConsentSet() => StoredAnswer(GdprConsentKey) is not null;

    /// <summary>The stored data-protection answer, or none.</summary>
    public bool? GdprConsent => StoredAnswer(GdprConsentKey);

    /// <summary>The stored Californian privacy answer, or none.</summary>
    public bool? CcpaConsent => StoredAnswer(CcpaConsentKey);

    public void SetGdprConsent(bool granted) => m_World.Settings.SetInt(GdprConsentKey, granted ? 1 : 0);

    public void SetCcpaConsent(bool granted) => m_World.Settings.SetInt(CcpaConsentKey, granted ? 1 : 0);

    public bool IsInterstitialAvailable() => IsInitialised && !IsBusy;

    public bool IsRewardedVideoAvailable() => IsInitialised && !IsBusy;

    /// <summary>Shows the next song's advert. Asked while it is up already, the same panel serves both requests.</summary>
    public void ShowInterstitial(Action closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        if (!IsInitialised || Rewarded?.IsShowing == true)
        {
            // Nothing could be shown: the caller hears at once that nothing is up.
            closed();
            return;
        }

        var panel = Interstitial ?? (m_Interstitial = AdvertLayout.BuildInterstitial(m_World));
        if (panel.IsShowing)
        {
            panel.AddClosed(closed);
            return;
        }

        panel.Show(NextAdvert(), MinimumDisplaySeconds, closed);
    }

    /// <summary>Shows the rewarded countdown; when it cannot be shown the caller hears of a failure at once.</summary>
    public void ShowRewardedVideo(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (!IsRewardedVideoAvailable())
        {
            completed(false);
            return;
        }

        var panel = Rewarded ?? (m_Rewarded = AdvertLayout.BuildRewarded(m_World));
        panel.Show(NextAdvert(), RewardedSeconds, completed);
    }

    private bool IsBusy => Interstitial?.IsShowing == true || Rewarded?.IsShowing == true;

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
