/*
 * Drives the "Sound And Display" panel of the Settings scene as a player would, by keys and by
 * clicks. Each test opens the panel from the settings menu, moves the focus to a row by its object
 * name and steps its value. It then compares the row's caption with what the settings store holds,
 * and for the master volume with the audio mixer too. The tests depend on focus order, because the
 * arrow keys walk the menu's entries one at a time.
 */
using Cadvane.App.Content;
using Cadvane.App.Settings;
using Cadvane.App.Sound;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Tests.Settings;

public sealed class SettingRowsTests
{
    [Fact]
    public void TheVolumeAndDisplayRowsStepWithTheKeysAndAreStoredAndAppliedAtOnce()
    {
        var rig = new ContentRig();
        rig.World.Scenes.Load(SceneNames.Settings);
        rig.Run(0.1);
        var main = rig.Find<SettingsMenu>().menu!;
        // The loop ends only on the entry with this name, so it relies on the object keeping that
        // name.
        while (main.Focused!.Owner.Name != "Sound And Display")
        {
            SettingsMenuTests.Press(rig, Key.ArrowDown);
        }

        SettingsMenuTests.Press(rig, Key.Enter);
        var panel = rig.Find<SettingRowsPanel>();
        Assert.True(panel.Owner.IsActive);
        var menu = panel.menu!;
        void Focus(string name)
        {
            // One press for each entry is enough for a full round, so a missing row ends the loop
            // and fails at the assert instead of running on.
            for (var i = 0; i < menu.entries.Length && menu.Focused!.Owner.Name != name; i++)
            {
                SettingsMenuTests.Press(rig, Key.ArrowDown);
            }

            Assert.Equal(name, menu.Focused!.Owner.Name);
        }

        Focus("Master volume");
        SettingsMenuTests.Press(rig, Key.ArrowLeft);
        SettingsMenuTests.Press(rig, Key.ArrowLeft);
        // Two steps of 5 down from the default 100 give 90, which the mixer holds as the fraction
        // 0.9.
        Assert.Equal(90, rig.World.Settings.GetInt(GameSettings.MasterVolume.Key));
        Assert.Equal(0.9f, rig.World.Audio.Mixer.MasterVolume, 5);
        Assert.Equal("Master volume: < 90 % >", menu.Focused!.Owner.GetInChildren<TextLabel>()!.Text);

        Focus("Frame limit");
        SettingsMenuTests.Press(rig, Key.ArrowRight);
        Assert.Equal("Frame limit: < 60 fps >", menu.Focused!.Owner.GetInChildren<TextLabel>()!.Text);
        Focus("Display");
        // Enter steps forward through modes 0 to 2: from windowed at 0, two presses reach
        // fullscreen and a third wraps to 0.
        SettingsMenuTests.Press(rig, Key.Enter);
        SettingsMenuTests.Press(rig, Key.Enter);
        Assert.Equal(DisplaySettings.Fullscreen, rig.World.Settings.GetInt(GameSettings.DisplayMode.Key));
        SettingsMenuTests.Press(rig, Key.Enter); // round to windowed
        Assert.Equal(DisplaySettings.Windowed, rig.World.Settings.GetInt(GameSettings.DisplayMode.Key));
        SettingsMenuTests.Press(rig, Key.Escape);
        Assert.False(panel.Owner.IsActive);
    }

    [Fact]
    public void TheHitSoundsRowChoosesTheSkinsOrTheChartsOwnByKeyOrClickAndStoresItAtOnce()
    {
        var rig = new ContentRig();
        rig.World.Scenes.Load(SceneNames.Settings);
        rig.Run(0.1);
        rig.Click("Sound And Display");
        rig.Run(0.1);
        var menu = rig.Find<SettingRowsPanel>().menu!;
        string Caption() => rig.Button("Hit sounds").Owner.GetInChildren<TextLabel>()!.Text;
        bool Stored() => GameSettings.PreferSkinHitSound.Read(rig.World.Settings);

        // Below the volumes, above the display rows.
        var names = menu.entries.Select(e => e.Owner.Name).ToArray();
        // Compared by index, so a row put between these neighbours fails here even if the order is
        // otherwise kept.
        Assert.Equal(Array.IndexOf(names, "Hit sound volume") + 1, Array.IndexOf(names, "Hit sounds"));
        Assert.Equal(Array.IndexOf(names, "Hit sounds") + 1, Array.IndexOf(names, "Display"));
        Assert.Equal("Hit sounds: < chart's own >", Caption());
        while (menu.Focused!.Owner.Name != "Hit sounds")
        {
            SettingsMenuTests.Press(rig, Key.ArrowDown);
        }

        // Each press is stored before the next frame; Enter wraps round, a click steps as Enter does.
        foreach (var (key, skins) in new[] { (Key.ArrowRight, true), (Key.ArrowRight, true), (Key.ArrowLeft, false), (Key.Enter, true), (Key.Enter, false) })
        {
            // The second ArrowRight leaves the skin's sounds chosen, so the arrows stop at the end
            // where Enter goes round.
            SettingsMenuTests.Press(rig, key);
            Assert.Equal(skins, Stored());
            Assert.Equal(skins ? "Hit sounds: < skin's >" : "Hit sounds: < chart's own >", Caption());
        }

        // The last Enter left the chart's own sounds chosen, so one click must turn the setting
        // on.
        rig.Click("Hit sounds");
        Assert.True(Stored());
        // The setting reads as a bool but is stored as a whole number, 1 for the skin's sounds.
        Assert.Equal(1, rig.World.Settings.GetInt(GameSettings.PreferSkinHitSound.Key));
        Assert.Equal("Hit sounds: < skin's >", Caption());
    }
}
