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
            for (var i = 0; i < menu.entries.Length && menu.Focused!.Owner.Name != name; i++)
            {
                SettingsMenuTests.Press(rig, Key.ArrowDown);
            }

            Assert.Equal(name, menu.Focused!.Owner.Name);
        }

        Focus("Master volume");
        SettingsMenuTests.Press(rig, Key.ArrowLeft);
        SettingsMenuTests.Press(rig, Key.ArrowLeft);
        Assert.Equal(90, rig.World.Settings.GetInt(GameSettings.MasterVolume.Key));
        Assert.Equal(0.9f, rig.World.Audio.Mixer.MasterVolume, 5);
        Assert.Equal("Master volume: < 90 % >", menu.Focused!.Owner.GetInChildren<TextLabel>()!.Text);

        Focus("Frame limit");
        SettingsMenuTests.Press(rig, Key.ArrowRight);
        Assert.Equal("Frame limit: < 60 fps >", menu.Focused!.Owner.GetInChildren<TextLabel>()!.Text);
        Focus("Display");
        SettingsMenuTests.Press(rig, Key.Enter);
        SettingsMenuTests.Press(rig, Key.Enter);
        Assert.Equal(DisplaySettings.Fullscreen, rig.World.Settings.GetInt(GameSettings.DisplayMode.Key));
        SettingsMenuTests.Press(rig, Key.Enter); // round to windowed
        Assert.Equal(DisplaySettings.Windowed, rig.World.Settings.GetInt(GameSettings.DisplayMode.Key));
        SettingsMenuTests.Press(rig, Key.Escape);
        Assert.False(panel.Owner.IsActive);
    }
}
