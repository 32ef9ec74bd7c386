using Cadvane.App.Ads;
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Platform;
using Cadvane.Engine.Time;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Tests.Ads;

/// <summary>
/// One start of the game on a manual clock with the local advertising service and a menu scene
/// holding the advert pacing and, when asked, the consent dialog with its three buttons; the other
/// scene is a bare menu. Two frames have run when it is handed out, so the menu has settled.
/// </summary>
internal sealed class AdsRig
{
    public const string SceneName = "Shop";
    public const string OtherSceneName = "Elsewhere";

    private readonly bool m_WithConsent;
    private readonly Action<MyAdsSettings>? m_AuthorPacing;
    private readonly Action<World>? m_Extra;

    private AdsRig(World world, bool withConsent, Action<MyAdsSettings>? authorPacing, Action<World>? extra)
    {
        World = world;
        m_WithConsent = withConsent;
        m_AuthorPacing = authorPacing;
        m_Extra = extra;
        Runner = new HeadlessRunner(world);
        Ads = LocalAdvertising.Install(world);
        world.Scenes.Register(SceneName, Build);
        world.Scenes.Register(OtherSceneName, w => w.Create("Other menu").Add<MenuScreen>());
        world.Scenes.Load(SceneName);
        Runner.Step(0.02);
        Runner.Step(0.02);
    }

    public World World { get; }

    public HeadlessRunner Runner { get; }

    public LocalAdvertising Ads { get; }

    public MyAdsSettings Pacing { get; private set; } = null!;

    public MyGDPRsettings Consent { get; private set; } = null!;

    public SceneObject Dialog { get; private set; } = null!;

    public Button Yes { get; private set; } = null!;

    public Button No { get; private set; } = null!;

    public Button LearnMore { get; private set; } = null!;

    public HeadlessBrowserOpener Browser => (HeadlessBrowserOpener)World.Browser;

    public bool InterstitialShowing => Ads.Interstitial?.IsShowing == true;

    /// <summary>Starts the game; <paramref name="before"/> sees the world (its stored settings) before the scene loads.</summary>
    public static AdsRig Start(
        string? settingsFolder = null,
        bool withConsent = false,
        Action<World>? before = null,
        Action<MyAdsSettings>? authorPacing = null,
        Action<World>? extra = null)
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true, SettingsFolder = settingsFolder });
        before?.Invoke(world);
        return new AdsRig(world, withConsent, authorPacing, extra);
    }

    /// <summary>Lets real time pass in frames of a tenth of a second, whatever the time scale.</summary>
    public void Wait(double seconds) => Runner.RunFor(seconds, 0.1);

    /// <summary>Waits out the interstitial's minimum time and closes it as a player would.</summary>
    public void CloseInterstitial()
    {
        var panel = Ads.Interstitial!;
        Wait(panel.SecondsUntilClosable + 0.1);
        Assert.True(panel.CloseButton.Click());
        Assert.False(panel.IsShowing);
    }

    /// <summary>The scene's menu: while it is hidden, nothing the adverts or the dialog show may open.</summary>
    public SceneObject Menu { get; private set; } = null!;

    private void Build(World world)
    {
        Menu = world.Create("Menu");
        Menu.Add<MenuScreen>();
        Pacing = world.Create("Ads").Add<MyAdsSettings>(p => m_AuthorPacing?.Invoke(p));
        if (m_WithConsent)
        {
            var dialog = world.Create("Consent dialog");
            dialog.Deactivate();
            Dialog = dialog;
            Consent = world.Create("Consent").Add<MyGDPRsettings>(c => c.gdprPopup = dialog);
            Yes = ButtonIn(world, dialog, "Yes", Consent.OnYesPressed);
            No = ButtonIn(world, dialog, "No", Consent.OnNoPressed);
            LearnMore = ButtonIn(world, dialog, "Learn more", Consent.OnLeanrMorePessed);
        }

        m_Extra?.Invoke(world);
    }

    private static Button ButtonIn(World world, SceneObject dialog, string name, Action onClick)
    {
        var button = world.Create(name, dialog.Placement).Add<Button>();
        button.AddClickListener(onClick);
        return button;
    }
}
