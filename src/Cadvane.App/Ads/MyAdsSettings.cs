using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Routines;

namespace Cadvane.App.Ads;

/// <summary>
/// Paces interstitial adverts: a request shows one only after more than <see cref="AdsIntervalTime"/>
/// real seconds since the last was shown or closed, and then only on every <see cref="AdsFrequency"/>-th
/// such request. Also offers a rewarded video. The interval and the count are shared by all
/// instances for the whole run of the app.
/// </summary>
public class MyAdsSettings : Component
{
    [ThreadStatic]
    private static MyAdsSettings? _instance;

    /// <summary>Real seconds since start-up when the last interstitial was shown or closed.</summary>
    [ThreadStatic]
    public static float TimeWhenLastAdsShown;

    /// <summary>Counts the requests that passed the readiness test.</summary>
    [ThreadStatic]
    public static int Adsincrement;

    [Authored]
    public float AdsIntervalTime = 30f;

    [Authored]
    public int AdsFrequency = 1;

    [Authored]
    public bool enableOnStart;

    public bool isPassedReview;

    private bool m_WarnedFrequency;

    /// <summary>The most recently created instance.</summary>
    public static MyAdsSettings? Instance => _instance;

    public void ShowInterstitialAds()
    {
        if (!IsShowAdsReady())
        {
            return;
        }

        if (Adsincrement % Frequency() == 0)
        {
            StartRoutine(ShowAdsCorot(0.2f));
        }

        Adsincrement++;
    }

    public void ShowAdsAfterReview()
    {
        if (isPassedReview)
        {
            ShowInterstitialAds();
        }
    }

    public void ShowRewardedVideo()
    {
        var ads = World.Advertising;
        if (ads.IsRewardedVideoAvailable())
        {
            ads.ShowRewardedVideo(CompleteMethod);
        }
        else
        {
            ads.Initialise();
        }
    }

    protected override void OnCreated() => _instance = this;

    protected override void OnFirstFrame()
    {
        if (enableOnStart)
        {
            ShowInterstitialAds();
        }

        if (GameSettings.PassedReview.ReadStored(World.Settings) == 1)
        {
            isPassedReview = true;
        }
    }

    [ResetOnWorldStart]
    private static void ResetShared()
    {
        _instance = null;
        TimeWhenLastAdsShown = -30f;
        Adsincrement = 1;
    }

    private bool IsShowAdsReady()
    {
        var now = (float)World.Time.RealTimeSinceStartup;
        if (!(now - TimeWhenLastAdsShown > AdsIntervalTime))
        {
            return false;
        }

        var ads = World.Advertising;
        if (ads.IsInterstitialAvailable())
        {
            return true;
        }

        ads.Initialise();
        return false;
    }

    private IEnumerator<Wait> ShowAdsCorot(float wait)
    {
        yield return Wait.RealSeconds(wait);
        World.Advertising.ShowInterstitial(InterstitialClosed);
        TimeWhenLastAdsShown = (float)World.Time.RealTimeSinceStartup;
    }

    private void InterstitialClosed() => TimeWhenLastAdsShown = (float)World.Time.RealTimeSinceStartup;

    private void CompleteMethod(bool complet)
    {
        // No reward is granted by code: content decides what a watched video gives.
    }

    // A frequency below 1 would divide by zero: it is taken as 1, with one warning.
    private int Frequency()
    {
        if (AdsFrequency >= 1)
        {
            return AdsFrequency;
        }

        if (!m_WarnedFrequency)
        {
            m_WarnedFrequency = true;
            Log.Warning($"MyAdsSettings '{Name}': AdsFrequency is {AdsFrequency}, but it must be 1 or more; showing on every ready request.", this);
        }

        return 1;
    }
}
