/*
 * Builds the advert overlay and its two panels in code from rectangles, images, labels and
 * buttons. LocalAdvertising asks for the overlay when it has no live one, and AdvertOverlay then
 * has each panel built beneath itself when that panel is first needed. Panel, Label and
 * LabelledButton make the parts, each placed relative to its parent; Hidden switches the finished
 * tree off, and Bind hands the parts to the panel component. Nothing is cached here, so a second
 * call builds a second tree and the caller must keep the result.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Ads;

/// <summary>
/// Builds the advert overlay: a canvas of its own, above every scene's, kept across scene loads,
/// in reference pixels with the screen's centre at the origin and y up. Every part of a panel lies
/// below that canvas and inside its screen, so a panel is drawn and clicked whole; each panel's
/// backdrop stops the pointer from reaching the screen beneath. The panels start hidden.
/// </summary>
internal static class AdvertLayout
{
    public const int SortOrder = 1000;
    /// <summary>
    /// Also the size of both full-screen backdrops, so they cover the canvas exactly. The offsets
    /// below are literals and do not scale with it: a label 1600 wide reaches 800 from the centre,
    /// inside the 960 available.
    /// </summary>
    public static readonly Vector2 ReferenceSize = new(1920f, 1080f);

    private static readonly Colour s_ButtonColour = new(0.25f, 0.25f, 0.4f);
    private static readonly Colour s_TextColour = new(0.95f, 0.96f, 1f);

    public static AdvertOverlay BuildOverlay(World world)
    {
        var root = world.Create("Advert Overlay");
        root.KeepAcrossSceneLoads();
        root.Add<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            AuthoredFields.Set(c, "m_ReferenceSize", ReferenceSize);
        });
        return root.Add<AdvertOverlay>();
    }

    public static InterstitialPanel BuildInterstitial(World world, Placement overlay)
    {
        var root = Panel(world, overlay, "House interstitial", ReferenceSize, new Colour(0.05f, 0.05f, 0.12f, 0.96f));
        var title = Label(world, root, "Title", new Vector2(0f, 160f), 72f, 1600f);
        var artist = Label(world, root, "Artist", new Vector2(0f, 80f), 40f, 1600f);
        var line = Label(world, root, "Line", new Vector2(0f, -20f), 32f, 1600f);
        var (close, closeLabel) = LabelledButton(world, root, "Close", new Vector2(0f, -220f));
        // The root is hidden before the component is added because IsShowing reads the root's own
        // active flag: the panel must count as not showing until Open activates it. Bind fills
        // fields that start out null and attaches the click handler.
        return Hidden(root).Add<InterstitialPanel>(p => p.Bind(title, artist, line, close, closeLabel));
    }

    public static RewardedPanel BuildRewarded(World world, Placement overlay)
    {
        var root = Panel(world, overlay, "House rewarded video", ReferenceSize, new Colour(0f, 0f, 0f, 0.6f));
        var card = Panel(world, root.Placement, "Card", new Vector2(900f, 420f), new Colour(0.1f, 0.08f, 0.2f, 0.96f));
        var title = Label(world, card, "Title", new Vector2(0f, 110f), 56f, 860f);
        var countdown = Label(world, card, "Countdown", new Vector2(0f, 10f), 40f, 860f);
        var (skip, skipLabel) = LabelledButton(world, card, "Skip", new Vector2(0f, -130f));
        // Set once here because RewardedPanel never writes this label; the interstitial's close
        // label is handed to its panel instead, which rewrites it as the countdown runs.
        skipLabel.Text = "Skip";
        return Hidden(root).Add<RewardedPanel>(p => p.Bind(title, countdown, skip));
    }

    private static SceneObject Hidden(SceneObject root)
    {
        root.Deactivate();
        return root;
    }

    private static SceneObject Panel(World world, Placement parent, string name, Vector2 size, Colour colour)
    {
        var panel = world.Create(name, parent);
        panel.Placement.LocalPosition = Vector3.Zero;
        panel.Add<ScreenRect>(r => r.Size = size);
        panel.Add<Image>(i => i.Colour = colour);
        panel.Add<PointerStop>();
        return panel;
    }

    private static TextLabel Label(World world, SceneObject parent, string name, Vector2 at, float size, float width)
    {
        var obj = world.Create(name, parent.Placement);
        obj.Placement.LocalPosition = new Vector3(at, 0f);
        // The box is 1.4 times as high as the font size. For the interstitial's title, 72 gives
        // 100.8, so at y 160 it ends at 109.6, just above the artist's box, whose top is at 108.
        obj.Add<ScreenRect>(r => r.Size = new Vector2(width, size * 1.4f));
        return obj.Add<TextLabel>(t =>
        {
            t.FontSize = size;
            t.Colour = s_TextColour;
        });
    }

    private static (Button Button, TextLabel Label) LabelledButton(World world, SceneObject parent, string name, Vector2 at)
    {
        var obj = world.Create(name, parent.Placement);
        obj.Placement.LocalPosition = new Vector3(at, 0f);
        obj.Add<ScreenRect>(r => r.Size = new Vector2(360f, 90f));
        obj.Add<Image>(i => i.Colour = s_ButtonColour);
        var button = obj.Add<Button>();
        var label = obj.Add<TextLabel>(t =>
        {
            t.FontSize = 36f;
            t.Colour = s_TextColour;
        });
        return (button, label);
    }
}
