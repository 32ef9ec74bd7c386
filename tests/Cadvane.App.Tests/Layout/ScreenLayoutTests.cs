/*
 * Walks one headless game through its screens and gathers every layout fault before failing, so a
 * single run reports them all. The test brings up a screen, runs the rig for a moment and calls
 * Check, which has Walk list what is drawn on each canvas and ToWindow turn those areas into
 * pixels for each window size. The steps share one rig and build on each other: stored settings,
 * the loaded scene and open panels carry over from one check to the next, so their order matters.
 */
using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Online;
using Cadvane.App.Settings;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Layout;

/// <summary>
/// Every screen of the shipped game, built headless, laid out in windows of 1280×720, 1920×1080 and
/// 2560×1440: no two texts or buttons that are drawn overlap, and none leaves the window. What a
/// full-screen panel covers (opaque, or dimmed under a dialog) does not count, only what is drawn from it on.
/// </summary>
public sealed class ScreenLayoutTests
{
    private static readonly (int Width, int Height)[] s_Windows = { (1280, 720), (1920, 1080), (2560, 1440) };

    [Fact]
    public void NoTextOrButtonOverlapsAnotherOrLeavesTheWindowOnAnyScreenAtAnyOfTheThreeSizes()
    {
        // Filled by each Check and asserted on once, at the end.
        var faults = new List<string>();
        var rig = new ContentRig();
        foreach (var scene in new[] { SceneNames.MainMenu, SceneNames.Calibration, SceneNames.Messages, SceneNames.Settings })
        {
            rig.World.Scenes.Load(scene);
            rig.Run(0.3);
            Check(rig.World, scene, faults);
        }

        // Settings was the last scene loaded by the loop, so its menu is the one clicked here.
        rig.Click("Sound And Display");
        rig.Run(0.1);
        Check(rig.World, "Sound and display", faults);
        // Closed so that its rows are not still up when the key bindings are checked.
        rig.Find<SettingRowsPanel>().Close();
        rig.Run(0.1);

        rig.Find<SettingsMenu>().OpenKeyBindings();
        rig.Run(0.1);
        Check(rig.World, "Key bindings", faults);

        // Loading the scene afresh starts from the plain settings menu, without the key bindings
        // open.
        rig.World.Scenes.Load(SceneNames.Settings);
        rig.Run(0.3);
        rig.Click("Online");
        rig.Run(0.1);
        Check(rig.World, "Online login", faults);

        // No consent has been stored yet in this rig, so the game scene comes up with the dialog.
        rig.World.Scenes.Load(SceneNames.Game);
        rig.Run(0.5);
        Check(rig.World, "Consent dialog", faults);

        // Both answers must be stored before the scene is loaded again, or the dialog would cover
        // the chooser.
        rig.World.Settings.SetInt(GameSettings.GdprConsent.Key, 1);
        rig.World.Settings.SetInt(GameSettings.CcpaConsent.Key, 1);
        rig.World.Scenes.Load(SceneNames.Game);
        rig.Run(0.5);
        var game = rig.Find<RhythmGameManager>();
        Check(rig.World, "Song chooser", faults);

        // The online board beside the local best, full: the longest names, the largest scores, the player's own line.
        var top = Enumerable.Range(1, 50).Select(i => new BoardEntry(i, new string('W', 24), 1_000_000 - i, 100f)).ToArray();
        // Scores run from 999,999 for rank 1 down to 999,950 for rank 50, the same rank and score
        // as the player's own line.
        rig.Find<OnlineBoardPanel>().Present(new OnlineBoard(false, top, new BoardEntry(50, "WWWW", 999_950, 99.99f)));
        rig.Run(0.1);
        Check(rig.World, "Song chooser with the online board", faults);
        rig.Click("Play");
        rig.Run(1.0);
        Check(rig.World, "Play", faults);
        game.Pause();
        rig.Run(0.1);
        Check(rig.World, "Pause menu", faults);
        // Unpaused first, so the end panel is checked without the pause menu.
        game.UnPause();
        game.EndSong();
        rig.Run(0.3);
        Check(rig.World, "End panel", faults);

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>
    /// Adds a line to faults for each problem and never throws on one. Areas are compared within a
    /// canvas, not across canvases; the sort order only settles the order of the report.
    /// </summary>
    private static void Check(World world, string screen, List<string> faults)
    {
        var canvases = new List<Canvas>();
        world.CollectAll(canvases);
        foreach (var canvas in canvases.OrderBy(c => c.SortOrder))
        {
            var drawn = new List<(string Name, Vector2 Centre, Vector2 Size, SceneObject Obj)>();
            Walk(canvas, canvas.Owner, drawn);
            // An empty list would pass the checks below without testing anything, so it counts as
            // a fault itself.
            if (drawn.Count == 0)
            {
                faults.Add($"{screen}: nothing drawn to check.");
            }
            foreach (var (width, height) in s_Windows)
            {
                // The smaller ratio fits the whole reference area into the window. A canvas of
                // 1920 by 1080 units, say, would scale by 0.667 at 1280x720.
                var scale = MathF.Min(width / canvas.ReferenceSize.X, height / canvas.ReferenceSize.Y);
                var rects = drawn.Select(d => (d.Name, d.Obj, Rect: ToWindow(d.Centre, d.Size, scale, width, height))).ToList();
                foreach (var (name, _, r) in rects)
                {
                    // Half a pixel of slack keeps rounding at an edge from counting.
                    if (r.X0 < -0.5f || r.Y0 < -0.5f || r.X1 > width + 0.5f || r.Y1 > height + 0.5f)
                    {
                        faults.Add($"{screen} at {width}x{height}: '{name}' leaves the window ({r.X0:0},{r.Y0:0})-({r.X1:0},{r.Y1:0}).");
                    }
                }

                for (var i = 0; i < rects.Count; i++)
                {
                    // Starting after i compares each pair once and nothing with itself.
                    for (var j = i + 1; j < rects.Count; j++)
                    {
                        var (a, b) = (rects[i], rects[j]);
                        if (Related(a.Obj, b.Obj))
                        {
                            continue;
                        }

                        // The shared span is negative when the two are apart: 100 to 200 and 190
                        // to 300 share 10, while 100 to 200 and 210 to 300 give -10. Both axes
                        // must share more than a pixel, so areas that merely touch pass.
                        var w = MathF.Min(a.Rect.X1, b.Rect.X1) - MathF.Max(a.Rect.X0, b.Rect.X0);
                        var h = MathF.Min(a.Rect.Y1, b.Rect.Y1) - MathF.Max(a.Rect.Y0, b.Rect.Y0);
                        if (w > 1 && h > 1)
                        {
                            faults.Add($"{screen} at {width}x{height}: '{a.Name}' and '{b.Name}' overlap by {w:0}x{h:0} px.");
                        }
                    }
                }
            }
        }
    }

    // In draw order; a panel over the whole canvas, opaque or dimming what lies under it as a dialog does, hides all drawn before it.
    private static void Walk(Canvas canvas, SceneObject obj, List<(string, Vector2, Vector2, SceneObject)> drawn)
    {
        // Skips the children too, as nothing under an inactive object is drawn.
        if (!obj.IsActive)
        {
            return;
        }

        var rect = obj.Get<ScreenRect>();
        var centre = canvas.ScreenPosition(obj.Placement);
        if (rect is not null && obj.Get<Image>() is { } image && image.Colour.A >= 0.5f
            && rect.Size.X >= canvas.ReferenceSize.X && rect.Size.Y >= canvas.ReferenceSize.Y)
        {
            // Only what came earlier in the walk is dropped; the panel's own children and later
            // siblings are still added.
            drawn.Clear();
        }

        if (obj.Get<ScrollList>() is not null)
        {
            // Its items scroll inside its area: the area is what is laid out.
            if (rect is not null)
            {
                // Canvas y points up, so this puts the area's top 36 units above the object's
                // position and hangs the rest below. With a height of 400 at y 100, the centre
                // becomes -64 and the top 136.
                drawn.Add((Path(obj), centre + new Vector2(0, -(rect.Size.Y / 2) + 36), rect.Size, obj));
            }

            return;
        }

        // Empty labels draw nothing and are left out; a button counts whatever its caption.
        if (rect is not null && (obj.Get<Button>() is not null || obj.Get<TextLabel>() is { Text.Length: > 0 }))
        {
            drawn.Add((Path(obj), centre, rect.Size, obj));
        }

        foreach (var child in obj.Placement.Children)
        {
            Walk(canvas, child.Owner, drawn);
        }
    }

    // A button's caption lies on its button by design.
    private static bool Related(SceneObject a, SceneObject b) =>
        a.Placement.Parent?.Owner == b || b.Placement.Parent?.Owner == a;

    /// <summary>
    /// Canvas positions start at the centre with y up, window pixels at the top left with y down,
    /// hence the minus for y. At 1280x720 and scale 0.5, a 200 by 80 area centred on (100, 50)
    /// becomes (640, 315) to (740, 355).
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) ToWindow(Vector2 centre, Vector2 size, float scale, int width, int height)
    {
        var x = (width / 2f) + (centre.X * scale);
        var y = (height / 2f) - (centre.Y * scale);
        var w = size.X * scale / 2;
        var h = size.Y * scale / 2;
        return (x - w, y - h, x + w, y + h);
    }

    /// <summary>
    /// Names an object by its parents up to, but not including, the canvas, so a fault tells apart
    /// objects of the same name under different panels.
    /// </summary>
    private static string Path(SceneObject obj) =>
        obj.Placement.Parent?.Owner is { } parent && parent.Get<Canvas>() is null ? $"{Path(parent)}/{obj.Name}" : obj.Name;
}
