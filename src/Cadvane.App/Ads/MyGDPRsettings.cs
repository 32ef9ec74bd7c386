using Cadvane.Engine.Core;

namespace Cadvane.App.Ads;

/// <summary>
/// The consent dialog's glue: the dialog shows until the player has answered once, and the answer
/// goes to the advertising service for both the data-protection and the Californian privacy rules.
/// Like the adverts, the dialog opens only over a menu (never over a song in play or its end
/// panel): until it is answered, it is up whenever a menu is and waits while a song runs.
/// </summary>
public class MyGDPRsettings : Component
{
    private readonly OverlayGate m_Gate = new();
    private bool m_Asking;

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
            // Asked once a menu has settled, in the late step of this frame or a later one.
            m_Asking = true;
            gdprPopup.Deactivate();
        }
    }

    protected override void OnLateFrame()
    {
        if (!m_Asking || !IsLive(gdprPopup))
        {
            return;
        }

        var up = gdprPopup.IsSelfActive;
        if (up && !m_Gate.MayStay(World))
        {
            gdprPopup.Deactivate();
        }
        else if (!up && m_Gate.MayOpen(World))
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
        m_Asking = false;
        gdprPopup.Deactivate();
    }
}
