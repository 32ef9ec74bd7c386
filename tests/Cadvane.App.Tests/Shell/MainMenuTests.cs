/*
 * Runs a main menu scene on a headless runner and checks the level choice, the timed panel
 * switches and the ways into and out of the scene. Each test except the time scale one starts with
 * MenuRig.Open, which stores an optional level, registers the scene, loads it and steps one frame,
 * so start-up has run before the first assertion. After that the tests call the manager's button
 * methods directly and move time on with the runner. What they check is the state left in the
 * manager, the settings and the log.
 */
using Cadvane.App.Shell;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Tests.Shell;

public class MainMenuTests
{
    [Fact]
    public void Without_a_stored_level_the_menu_shows_level_1()
    {
        var menu = MenuRig.Open(stored: null);

        // With null stored, Open skips the settings write, so this 1 is the fallback level and not
        // a value read back.
        Assert.Equal(1, menu.Manager.diffy);
        Assert.Equal([false, true, false], menu.Indicators());
        Assert.Contains(menu.World.Log.Lines, l => l.Message == "Diffy :1");
    }

    /// <summary>
    /// Levels run from 0 to 2, and a step past one end lands on the other: 1 + 5 = 6 is above 2 and
    /// gives 0, 1 - 5 = -4 is below 0 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(0, -1, 2)]
    [InlineData(1, -1, 0)]
    [InlineData(1, 5, 0)]
    [InlineData(1, -5, 2)]
    public void Stepping_the_level_wraps_to_the_other_end_and_stores_it(int start, int step, int expected)
    {
        var menu = MenuRig.Open(stored: start);

        menu.Manager.ChooseDifficulty(step);

        Assert.Equal(expected, menu.Manager.diffy);
        // The fallback -1 is no valid level, so a step that stored nothing fails here.
        Assert.Equal(expected, menu.World.Settings.GetInt("DIFFY", -1));
        Assert.Equal([expected == 0, expected == 1, expected == 2], menu.Indicators());
        Assert.Equal("Diffy :" + expected, menu.World.Log.Lines[^1].Message);
    }

    [Fact]
    public void A_stored_level_out_of_range_leaves_the_indicators_as_authored_until_the_next_step()
    {
        var menu = MenuRig.Open(stored: 7);

        // Register leaves the three indicators active, so three times true means that start-up
        // touched none of them for level 7.
        Assert.Equal([true, true, true], menu.Indicators());
        Assert.Contains(menu.World.Log.Lines, l => l.Message == "Diffy :7");

        // 7 - 1 = 6 is still above 2, so the step wraps to 0 and the indicators match the level
        // again.
        menu.Manager.ChooseDifficulty(-1);
        Assert.Equal(0, menu.Manager.diffy);
        Assert.Equal([true, false, false], menu.Indicators());
    }

    [Fact]
    public void Entering_the_menu_after_a_paused_play_runs_at_time_scale_1_with_the_music_from_its_start()
    {
        var (world, runner) = TestWorld.Create();
        // Set before the load, so the 1 asserted below has to come from the menu scene starting
        // up.
        world.Time.TimeScale = 0;
        MenuRig.Register(world);

        world.Scenes.Load("MainMenu");
        runner.Step(TestWorld.Frame);

        Assert.Equal(1f, world.Time.TimeScale);
        var music = world.FindFirst<MyMainMenuManager>()!.mainMenuAudio!;
        Assert.True(music.IsPlaying);
        // One frame has been stepped since the load, so a position within two frames means the
        // clip began at its start.
        Assert.InRange(music.Time, 0.0, 2 * TestWorld.Frame);
    }

    [Fact]
    public void A_panel_switch_fades_to_white_changes_the_panels_at_one_second_then_fades_in_from_black()
    {
        var menu = MenuRig.Open(stored: 1);
        menu.Manager.SettMenuSelectPanelEnable();
        // No frame has run since the call: the overlay turns white and transparent at once, and
        // only its alpha then grows with time.
        Assert.Equal(new Colour(1, 1, 1, 0), menu.Overlay.Colour);

        // Half of the one-second fade gives an alpha near 0.5, with the panels still unchanged.
        menu.Runner.RunFor(0.5, TestWorld.Frame);
        Assert.Equal(1f, menu.Overlay.Colour.R);
        Assert.InRange(menu.Overlay.Colour.A, 0.45f, 0.55f);
        Assert.False(menu.Select.IsSelfActive);

        menu.Runner.RunFor(0.5, TestWorld.Frame);
        Assert.True(menu.Select.IsSelfActive);
        Assert.False(menu.Menu.IsSelfActive);
        // Red drops from 1 to 0 in the same second that swaps the panels, because the overlay
        // changes from white to black while it covers them.
        Assert.Equal(0f, menu.Overlay.Colour.R);

        menu.Runner.RunFor(1.1, TestWorld.Frame);
        Assert.Equal(0f, menu.Overlay.Colour.R);
        Assert.InRange(menu.Overlay.Colour.A, 0f, 0.02f);
    }

    [Fact]
    public void The_panels_follow_the_buttons_from_the_main_menu_to_free_play_and_back()
    {
        var menu = MenuRig.Open(stored: 1);

        menu.Manager.SettMenuPanelEnable();
        // 1.1 s passes the panel change at one second but not the further 1.1 s that the fade test
        // allows for the fade-in, so the next button is pressed early.
        menu.Runner.RunFor(1.1, TestWorld.Frame);
        Assert.Equal([false, true, false, false], menu.Panels());

        menu.Manager.SettMenuSelectPanelEnable();
        menu.Runner.RunFor(1.1, TestWorld.Frame);
        Assert.Equal([false, false, true, false], menu.Panels());

        menu.Manager.SettFreePlayMenuSelectPanelEnable();
        menu.Runner.RunFor(1.1, TestWorld.Frame);
        Assert.Equal([false, false, false, true], menu.Panels());

        menu.Manager.BackToMenuPanel();
        // 0.9 s and then 0.2 s bracket the change at one second: the old panel must still show at
        // 0.9 s and the new one at 1.1 s.
        menu.Runner.RunFor(0.9, TestWorld.Frame);
        Assert.Equal([false, false, false, true], menu.Panels());
        menu.Runner.RunFor(0.2, TestWorld.Frame);
        Assert.Equal([false, true, false, false], menu.Panels());
    }

    [Fact]
    public void A_button_leaves_the_menu_for_the_scene_it_names()
    {
        var menu = MenuRig.Open(stored: 1);
        menu.World.Scenes.Register("Game", w => w.Create("Game"));

        menu.Manager.LoadSceneByName("Game");
        menu.Runner.Step(TestWorld.Frame);

        Assert.Equal("Game", menu.World.Scenes.Active.Name);
    }

    /// <summary>A main menu scene: a title panel, the menu and two selection panels, the overlay, music and three indicators.</summary>
    internal sealed class MenuRig
    {
        /// <summary>
        /// Looks the manager up in the world, so the scene must be loaded before a rig is made; the
        /// other properties read through this one manager.
        /// </summary>
        private MenuRig(World world, HeadlessRunner runner)
        {
            World = world;
            Runner = runner;
            Manager = world.FindFirst<MyMainMenuManager>()!;
        }

        public World World { get; }

        public HeadlessRunner Runner { get; }

        public MyMainMenuManager Manager { get; }

        public Image Overlay => Manager.img!;

        public SceneObject Menu => Manager.MenuPanel!;

        public SceneObject Select => Manager.MenuSelect!;

        public static MenuRig Open(int? stored)
        {
            var (world, runner) = TestWorld.Create();
            if (stored is { } value)
            {
                // Written before the load so that the manager finds the level when it starts.
                world.Settings.SetInt("DIFFY", value);
            }

            Register(world);
            world.Scenes.Load("MainMenu");
            runner.Step(TestWorld.Frame);
            return new MenuRig(world, runner);
        }

        /// <summary>
        /// Only registers the builder; the objects are made when the scene is loaded, which lets a
        /// caller prepare the world in between.
        /// </summary>
        public static void Register(World world) => world.Scenes.Register("MainMenu", w =>
        {
            var music = w.Create("Music").Add<AudioSource>(a => AuthoredFields.Set(a, "m_Clip", AudioClip.FromSamples("menu", new float[44100], 1, 44100)));
            var overlay = w.Create("Overlay").Add<Image>();
            // Only the title stays active, so a fresh menu reads as true, false, false, false in
            // Panels.
            var panels = new[] { w.Create("Title"), w.Create("Menu"), w.Create("Select"), w.Create("FreePlay") };
            panels[1].Deactivate();
            panels[2].Deactivate();
            panels[3].Deactivate();
            var indicators = new[] { w.Create("Easy"), w.Create("Normal"), w.Create("Hard") };
            w.Create("MenuManager").Add<MyMainMenuManager>(m =>
            {
                m.img = overlay;
                m.MainMenuPanel = panels[0];
                m.MenuPanel = panels[1];
                m.MenuSelect = panels[2];
                m.FreeplayMenuSelect = panels[3];
                m.mainMenuAudio = music;
                m.diffyImages = indicators;
            });
        });

        /// <summary>
        /// The position in the array is the level: Easy is 0, Normal 1 and Hard 2.
        /// </summary>
        public bool[] Indicators() => Manager.diffyImages.Select(i => i.IsSelfActive).ToArray();

        public bool[] Panels() =>
            [Manager.MainMenuPanel!.IsSelfActive, Menu.IsSelfActive, Select.IsSelfActive, Manager.FreeplayMenuSelect!.IsSelfActive];
    }
}
