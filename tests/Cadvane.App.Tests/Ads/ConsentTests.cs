/*
 * Checks the consent dialog through AdsRig: when it is shown, what its buttons do to the
 * advertising service and the browser, and whether the answer outlives a restart. The restart test
 * runs two worlds one after the other on one settings folder, while the others need a single start
 * and pass no folder.
 */
using Cadvane.App.Ads;
using Cadvane.App.Settings;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Tests.Ads;

public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the yes and no cases have folders of their own
    /// and neither finds the other's answer.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "cadvane-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that pass no folder may leave none behind, and deleting a missing directory
        // throws.
        if (Directory.Exists(m_Folder))
        {
            Directory.Delete(m_Folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dialog_is_asked_once_and_the_answer_kept_across_starts(bool yes)
    {
        var first = AdsRig.Start(m_Folder, withConsent: true);
        Assert.True(first.Dialog.IsActive);
        // The service is not started while the question is open.
        Assert.Equal(0, first.Ads.InitialiseCount);

        Assert.True((yes ? first.Yes : first.No).Click());

        Assert.False(first.Dialog.IsActive);
        Assert.Equal(yes, first.Ads.GdprConsent);
        Assert.Equal(yes, first.Ads.CcpaConsent);
        Assert.True(first.Ads.IsInitialised);
        // The first world ends before the second starts on the same folder.
        first.World.Quit();

        var second = AdsRig.Start(m_Folder, withConsent: true);
        Assert.False(second.Dialog.IsActive);
        Assert.True(second.Ads.IsInitialised);
        Assert.Equal(yes, second.Ads.GdprConsent);
        Assert.Equal(yes, second.Ads.CcpaConsent);
        Assert.Empty(second.World.Log.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void A_stored_value_that_is_no_answer_asks_again()
    {
        // The value is stored before the scene loads, because the rig has already run two frames
        // when Start returns.
        var rig = AdsRig.Start(withConsent: true, before: w => w.Settings.SetInt(GameSettings.GdprConsent.Key, 7));

        Assert.True(rig.Dialog.IsActive);
        Assert.False(rig.Ads.WasConsentSet());
    }

    [Fact]
    public void Learn_more_with_the_default_text_opens_nothing_warns_once_and_keeps_the_dialog()
    {
        var rig = AdsRig.Start(withConsent: true);

        Assert.True(rig.LearnMore.Click());

        Assert.Empty(rig.Browser.Opened);
        var warning = Assert.Single(rig.World.Log.OfLevel(LogLevel.Warning));
        Assert.Contains("'Privacy link here' was not opened", warning.Message, StringComparison.Ordinal);
        // The click alone has started the service, though no answer was given.
        Assert.True(rig.Ads.IsInitialised);
        Assert.True(rig.Dialog.IsActive);
    }

    [Fact]
    public void Learn_more_with_a_web_address_opens_it()
    {
        var rig = AdsRig.Start(withConsent: true);
        // Set after the start, so the link is read when the button is clicked.
        rig.Consent.privacyLink = "https://cadvane.example/privacy";

        rig.LearnMore.Click();

        // Single also proves that one click opened one page.
        Assert.Equal("https://cadvane.example/privacy", Assert.Single(rig.Browser.Opened).AbsoluteUri);
        Assert.Empty(rig.World.Log.OfLevel(LogLevel.Warning));
        Assert.True(rig.Dialog.IsActive);
    }
}
