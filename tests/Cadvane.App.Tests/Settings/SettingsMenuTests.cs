/*
 * Plays through the settings screens by tapping keys, and checks captions, stored values and the
 * effect in the Game scene. Press and OpenSettings are shared with the other settings tests, while
 * Caption and Message read what the screen says. The key sequences rely on the order of the
 * entries: in the Settings scene "Calibrate offsets" has the focus at first, "Key bindings" is one
 * ArrowDown below it and "Scroll speed" two. Moving an entry therefore breaks the tests that count
 * presses.
 */
using Cadvane.App.Content;
using Cadvane.App.Settings;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;

namespace Cadvane.App.Tests.Settings;

/// <summary>A player in the shipped menus with the keyboard only.</summary>
public class SettingsMenuTests
{
    [Fact]
    public void From_the_main_menu_a_player_rebinds_lane_1_of_the_four_key_set_and_the_game_plays_on_the_new_key()
    {
        var rig = new ContentRig();
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 5);
        rig.Run(0.1);
        Press(rig, Key.Enter); // Start
        rig.Run(2.5);
        Press(rig, Key.ArrowDown);
        Press(rig, Key.Enter); // Settings
        rig.RunUntil(() => rig.Scene == SceneNames.Settings, 1);
        rig.Run(0.05);

        Press(rig, Key.ArrowDown);
        Press(rig, Key.Enter); // Key bindings
        var screen = rig.Find<KeyBindingsPanel>();
        Assert.True(screen.Owner.IsActive);
        Assert.Equal("KEY BINDINGS", screen.title!.Text);
        Assert.Equal("Lane 1: D", Caption(rig, "Lane 1"));
        // Index 4 is the fifth lane, which a four-key set does not use.
        Assert.False(screen.lanes[4].Owner.IsActive);

        Press(rig, Key.ArrowDown);
        Press(rig, Key.Enter); // Lane 1
        // CapturingLane counts from 0 and is -1 when no lane waits for a key, whereas the captions
        // count from 1.
        Assert.Equal(0, screen.CapturingLane);
        Press(rig, Key.F);
        Assert.StartsWith("F is already lane 2", Message(rig));
        // A refused key leaves the capture open, so E can be pressed next without choosing the
        // lane again.
        Assert.Equal(0, screen.CapturingLane);
        Press(rig, Key.E);

        Assert.Equal(-1, screen.CapturingLane);
        Assert.Equal("Lane 1: E", Caption(rig, "Lane 1"));
        // The whole set is stored under the lane count's key, not just the lane that changed.
        Assert.Equal("E F J K", rig.World.Settings.GetText("KEYS_4"));

        // Escape cancels a capture and keeps the key; the next Escape leaves the screen.
        Press(rig, Key.Enter);
        Press(rig, Key.Escape);
        Assert.Equal("Lane 1 keeps E.", Message(rig));
        Assert.True(screen.Owner.IsActive);
        Press(rig, Key.Escape);
        Assert.False(screen.Owner.IsActive);
        // The panel is closed by now, so this Escape leaves the Settings scene itself.
        Press(rig, Key.Escape);
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 1);

        // The game scene plays the four lanes on E F J K and says so.
        rig.World.Scenes.Load(SceneNames.Game);
        rig.Run(0.05);
        var input = rig.Find<RhythmStandardInput>();
        // Checks the input component as well as the hint text, since the hint alone would not
        // prove that the lanes listen to the new keys.
        Assert.Equal(new[] { Key.E, Key.F, Key.J, Key.K }, input.TrackKeyInput);
        Assert.Equal("Lanes E F J K", rig.World.FindFirst<LaneLayout>()!.keysHint!.Text);
    }

    [Fact]
    public void Left_and_Right_change_the_key_count_and_the_lanes_shown()
    {
        var rig = OpenSettings();
        Press(rig, Key.ArrowDown);
        Press(rig, Key.Enter);
        Press(rig, Key.ArrowRight);
        Press(rig, Key.ArrowRight);

        // Two steps up from the default of four keys.
        Assert.Equal("Keys: < 6 >", Caption(rig, "Key Count"));
        Assert.Equal("Lane 6: L", Caption(rig, "Lane 6"));
        Assert.False(rig.Find<KeyBindingsPanel>().lanes[6].Owner.IsActive);
        // Five presses would go from 6 to 1; the other seven show that the count stops at 1 and
        // does not wrap.
        for (var i = 0; i < 12; i++)
        {
            Press(rig, Key.ArrowLeft);
        }

        Assert.Equal("Keys: < 1 >", Caption(rig, "Key Count"));
        Assert.Equal("Lane 1: Space", Caption(rig, "Lane 1"));
    }

    [Fact]
    public void Scroll_speed_and_the_hit_error_bar_are_changed_and_stored_from_the_menu()
    {
        var rig = OpenSettings();
        Press(rig, Key.ArrowDown);
        Press(rig, Key.ArrowDown); // Scroll speed
        Press(rig, Key.ArrowRight);
        Press(rig, Key.ArrowRight);
        Press(rig, Key.ArrowLeft);
        // Counted in tenths from the default 10: up, up and down gives 11, shown as 1.1x.
        Assert.Equal("Scroll speed: < 1.1x >", Caption(rig, "Scroll Speed"));
        Assert.Equal(11, rig.World.Settings.GetInt(GameSettings.ScrollSpeedTenths.Key));
        // From 11 to the maximum of 40 takes 29 presses, so the remaining 11 must leave the value
        // at its top.
        for (var i = 0; i < 40; i++)
        {
            Press(rig, Key.ArrowRight);
        }

        Assert.Equal(GameSettings.ScrollSpeedTenths.Max, rig.World.Settings.GetInt(GameSettings.ScrollSpeedTenths.Key));

        Press(rig, Key.Tab); // Hit-error bar
        Press(rig, Key.Enter);
        Assert.Equal("Hit-error bar: off", Caption(rig, "Hit-Error Bar"));
        // The fallback is the opposite of the expected value, so a setting that was never stored
        // fails here instead of passing by its default. The two reads below do the same.
        Assert.Equal(0, rig.World.Settings.GetInt(GameSettings.HitErrorBar.Key, 1));
        Assert.Equal(KeyboardMenu.DefaultFocusColour, rig.Button("Hit-Error Bar").Owner.Get<Image>()!.Colour);
        Press(rig, Key.Enter);
        Assert.Equal(1, rig.World.Settings.GetInt(GameSettings.HitErrorBar.Key, 0));

        // Scroll changes off: stored, and the game scene's director then keeps a constant speed.
        Assert.Equal("Scroll changes: shown", Caption(rig, "Scroll Changes"));
        Press(rig, Key.Tab);
        Press(rig, Key.Enter);
        Assert.Equal("Scroll changes: off", Caption(rig, "Scroll Changes"));
        Assert.Equal(0, rig.World.Settings.GetInt(GameSettings.ScrollChanges.Key, 1));
        rig.World.Scenes.Load(SceneNames.Game);
        rig.Run(0.05);
        Assert.False(rig.Find<Cadvane.Rhythm.Timeline.RhythmDirector>().ShowScrollChanges);
    }

    /// <summary>
    /// The same menu is built with and without a registered calibration scene. Without it the
    /// caption says so beforehand, and Enter stays in Settings and shows a message.
    /// </summary>
    [Theory]
    [InlineData(true, "Calibrate offsets", "Calibration", "")]
    [InlineData(false, "Calibrate offsets (not available)", "Settings", "Offset calibration is not part of this build.")]
    public void Calibrate_offsets_opens_the_calibration_scene_or_says_it_is_not_there(bool present, string caption, string scene, string message)
    {
        // A bare World is used instead of ContentRig so that the test itself decides which scenes
        // are registered.
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        world.Scenes.Register(SceneNames.Settings, SettingsScene.Build);
        if (present)
        {
            world.Scenes.Register(SceneNames.Calibration, w => w.Create("Calibration Screen"));
        }

        world.Scenes.Load(SceneNames.Settings);
        world.RunFrame();
        world.RunFrame();
        var settings = world.FindFirst<SettingsMenu>()!;
        Assert.Equal(caption, settings.calibrateCaption!.Text);

        // No arrow key comes first, because the calibration entry is the one focused when the
        // scene opens.
        world.Input.PressKey(Key.Enter);
        world.RunFrame();
        world.RunFrame();

        Assert.Equal(scene, world.Scenes.Active.Name);
        if (!present)
        {
            Assert.Equal(message, settings.message!.Text);
        }
    }

    /// <summary>
    /// Loads the Settings scene directly once the main menu is up, and returns with the focus on
    /// its first entry.
    /// </summary>
    internal static ContentRig OpenSettings()
    {
        var rig = new ContentRig();
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 5);
        rig.World.Scenes.Load(SceneNames.Settings);
        rig.Run(0.05);
        return rig;
    }

    /// <summary>A key tapped: down for a frame, up the next.</summary>
    internal static void Press(ContentRig rig, Key key)
    {
        // The release gets a frame of its own so that a second tap of the same key counts as a new
        // press. A tap therefore takes two frames of the rig's time.
        rig.World.Input.PressKey(key);
        rig.Tick();
        rig.World.Input.ReleaseKey(key);
        rig.Tick();
    }

    private static string Caption(ContentRig rig, string button) => rig.Button(button).Owner.GetInChildren<TextLabel>()!.Text;

    private static string Message(ContentRig rig)
    {
        var labels = new List<TextLabel>();
        rig.World.CollectAll(labels);
        // Single throws unless exactly one label's owner is named "Message", so a second one in
        // the scene would break the tests that read it.
        return labels.Single(l => l.Owner.Name == "Message").Text;
    }
}
