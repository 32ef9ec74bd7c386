/*
 * Creates the advert settings, then has the scene's screens build the consent dialog, so Screens
 * and Canvas must already be set.
 */
using Cadvane.App.Ads;

namespace Cadvane.App.Content.Parts;

/// <summary>The advert timing and the consent dialog.</summary>
internal sealed class AdvertsPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        scene.World.Create("Adverts").Add<MyAdsSettings>(a =>
        {
            // Both values are set as the component is added.
            a.AdsIntervalTime = 60;
            a.AdsFrequency = 2;
        });
        scene.Screens.BuildConsent(scene.World, scene.Canvas);
    }
}
