using Cadvane.Engine.Core;

namespace Cadvane.App.Ads;

/// <summary>Asks for an interstitial each time its scene object is activated.</summary>
public class MyOnEnebleShowAds : Component
{
    protected override void OnActivated()
    {
        var ads = MyAdsSettings.Instance;
        if (!EngineObject.IsLive(ads))
        {
            Log.Warning($"MyOnEnebleShowAds '{Name}': no MyAdsSettings is alive, so no advert was asked for.", this);
            return;
        }

        ads.ShowInterstitialAds();
    }
}
