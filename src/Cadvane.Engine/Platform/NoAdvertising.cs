namespace Cadvane.Engine.Platform;

/// <summary>
/// The service of a world that has none installed: it keeps the consent answer in memory, counts
/// initialisations and never has an advert to show.
/// </summary>
public sealed class NoAdvertising : IAdvertisingService
{
    public int InitialiseCount { get; private set; }

    public bool? GdprConsent { get; private set; }

    public bool? CcpaConsent { get; private set; }

    public void Initialise() => InitialiseCount++;

    public bool WasConsentSet() => GdprConsent.HasValue;

    public void SetGdprConsent(bool granted) => GdprConsent = granted;

    public void SetCcpaConsent(bool granted) => CcpaConsent = granted;

    public bool IsInterstitialAvailable() => false;

    public void ShowInterstitial(Action closed) => closed();

    public bool IsRewardedVideoAvailable() => false;

    public void ShowRewardedVideo(Action<bool> completed) => completed(false);
}
