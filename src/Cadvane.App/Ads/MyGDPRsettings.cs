using Cadvane.Engine.Core;

namespace Cadvane.App.Ads;

/// <summary>
/// The consent dialog's glue: the dialog shows until the player has answered once, and the answer
/// goes to the advertising service for both the data-protection and the Californian privacy rules.
/// </summary>
public class MyGDPRsettings : Component
{
    /// <summary>The consent dialog (required).</summary>
    [Authored]
    public SceneObject gdprPopup = null!;

    /// <summary>The privacy policy's address; only an absolute http or https address opens.</summary>
    [Authored]
    public string privacyLink = "Privacy link here";

    public void OnYesPressed() => Answer(true);

    public void OnNoPressed() => Answer(false);

    public void OnLeanrMorePessed()
    {
        World.Browser.Open(privacyLink, this);
        World.Advertising.Initialise();
    }

    protected override void OnFirstFrame()
    {
        var ads = World.Advertising;
        if (ads.WasConsentSet())
        {
            ads.Initialise();
            gdprPopup.Deactivate();
        }
        else
        {
            gdprPopup.Activate();
        }
    }

    private void Answer(bool granted)
    {
        var ads = World.Advertising;
        ads.SetGdprConsent(granted);
        ads.SetCcpaConsent(granted);
        ads.Initialise();
        gdprPopup.Deactivate();
    }
}
