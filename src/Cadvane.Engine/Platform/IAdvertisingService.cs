namespace Cadvane.Engine.Platform;

/// <summary>The advertising service the game's glue talks to: consent, interstitial and rewarded adverts.</summary>
public interface IAdvertisingService
{
    /// <summary>Starts (or restarts) the service; adverts may become available afterwards.</summary>
    void Initialise();

    /// <summary>True once the player has answered the consent question.</summary>
    bool WasConsentSet();

    /// <summary>Records the player's consent under the European data-protection rules.</summary>
    void SetGdprConsent(bool granted);

    /// <summary>Records the player's consent under the Californian privacy law.</summary>
    void SetCcpaConsent(bool granted);

    bool IsInterstitialAvailable();

    /// <summary>Shows an interstitial; <paramref name="closed"/> runs once it is closed.</summary>
    void ShowInterstitial(Action closed);

    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; <paramref name="completed"/> runs once with whether it was watched through.</summary>
    void ShowRewardedVideo(Action<bool> completed);
}
