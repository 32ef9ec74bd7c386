using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Ads;

/// <summary>
/// Builds the advert panels as screen widgets, in reference pixels with the screen's centre at the
/// origin and y up. The panels are kept across scene loads and start hidden.
/// </summary>
internal static class AdvertLayout
{
    public const float ScreenWidth = 1920f;
    public const float ScreenHeight = 1080f;

    private static readonly Sprite s_FullScreen = new("Advert backdrop", null, new Vector2(ScreenWidth, ScreenHeight));
    private static readonly Sprite s_Card = new("Advert card", null, new Vector2(900f, 420f));

    public static InterstitialPanel BuildInterstitial(World world)
    {
        var root = Root(world, "House interstitial", s_FullScreen, new Colour(0.05f, 0.05f, 0.12f, 0.96f));
        var title = Label(world, root, "Title", new Vector2(0f, 160f), 72f);
        var artist = Label(world, root, "Artist", new Vector2(0f, 80f), 40f);
        var line = Label(world, root, "Line", new Vector2(0f, -20f), 32f);
        var (close, closeLabel) = LabelledButton(world, root, "Close", new Vector2(0f, -220f));
        return root.Add<InterstitialPanel>(p => p.Bind(title, artist, line, close, closeLabel));
    }

    public static RewardedPanel BuildRewarded(World world)
    {
        var root = Root(world, "House rewarded video", s_Card, new Colour(0.1f, 0.08f, 0.2f, 0.96f));
        var title = Label(world, root, "Title", new Vector2(0f, 110f), 56f);
        var countdown = Label(world, root, "Countdown", new Vector2(0f, 10f), 40f);
        var (skip, skipLabel) = LabelledButton(world, root, "Skip", new Vector2(0f, -130f));
        skipLabel.Text = "Skip";
        return root.Add<RewardedPanel>(p => p.Bind(title, countdown, skip));
    }

    private static SceneObject Root(World world, string name, Sprite sprite, Colour colour)
    {
        var root = world.Create(name);
        root.KeepAcrossSceneLoads();
        var backdrop = root.Add<Image>();
        backdrop.Sprite = sprite;
        backdrop.Colour = colour;
        root.Deactivate();
        return root;
    }

    private static TextLabel Label(World world, SceneObject parent, string name, Vector2 at, float size)
    {
        var obj = world.Create(name, parent.Placement);
        obj.Placement.LocalPosition = new Vector3(at, 0f);
        var label = obj.Add<TextLabel>();
        label.FontSize = size;
        return label;
    }

    private static (Button Button, TextLabel Label) LabelledButton(World world, SceneObject parent, string name, Vector2 at)
    {
        var obj = world.Create(name, parent.Placement);
        obj.Placement.LocalPosition = new Vector3(at, 0f);
        var image = obj.Add<Image>();
        image.Colour = new Colour(0.25f, 0.25f, 0.4f);
        var button = obj.Add<Button>();
        var label = obj.Add<TextLabel>();
        label.FontSize = 36f;
        return (button, label);
    }
}
